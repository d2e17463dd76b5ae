/*
 * Drives a HouseAdNetwork with a hand-advanced clock and simulated pointer and keys, and checks
 * its loads, cards, banners, clicks and settings. A typical test creates an ad through Watch,
 * fills it through Loaded, shows it, feeds input and then compares network.Display and the events
 * seen. The network raises its events on a thread of its own, so Watch only queues them and Events
 * waits for that thread before reading. The constructor installs a default network, and a test
 * that needs other settings calls Install again before creating its ads. The probe components
 * stand for the game and record what input or pauses reach it.
 */
using System.Collections.Concurrent;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

public sealed class HouseAdNetworkTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    readonly EngineHarness h = new();
    /// <summary>
    /// Handlers add to this on the network's callback thread while the test reads it on its own,
    /// hence a concurrent queue. The thread id travels with the name so that a test can check where
    /// the handler ran.
    /// </summary>
    readonly ConcurrentQueue<(string Event, int Thread)> seen = new();
    HouseAdNetwork network;

    public HouseAdNetworkTests() => network = Install(new HouseAdSettings { Seed = 7 });

    /// <summary>
    /// The network is built on the harness's runtime, so it goes first, while that runtime still
    /// stands.
    /// </summary>
    public void Dispose()
    {
        network.Dispose();
        h.Dispose();
    }

    /// <summary>
    /// The field is still null when the constructor calls this, hence the null check. Later calls
    /// dispose the network in place, and ads created from it do not carry over to the new one.
    /// </summary>
    HouseAdNetwork Install(HouseAdSettings settings)
    {
        network?.Dispose();
        network = new HouseAdNetwork(h.Runtime, settings);
        h.Runtime.AdNetwork = network;
        return network;
    }

    /// <summary>
    /// Returns the ad it was given, so a call can wrap the creation. It has to run before Load or
    /// Show, or the events they raise would be missed. Show failures and rewards belong to narrower
    /// interfaces, so they are subscribed according to what the ad turns out to be.
    /// </summary>
    T Watch<T>(T ad) where T : IAdHandle
    {
        void Note(string name) => seen.Enqueue((name, Environment.CurrentManagedThreadId));
        ad.Loaded += () => Note("Loaded");
        ad.LoadFailed += _ => Note("LoadFailed");
        ad.Opening += () => Note("Opening");
        ad.Closed += () => Note("Closed");
        ad.Clicked += link => Note("Clicked " + link);
        if (ad is IFullScreenAd fullScreen) fullScreen.ShowFailed += _ => Note("ShowFailed");
        if (ad is IRewardedVideoAd video) video.RewardEarned += _ => Note("Reward");
        return ad;
    }

    /// <summary>
    /// Without the flush, a list read straight after a frame could miss an event still waiting on
    /// the other thread. The queue is not emptied, so the result runs from the start of the test
    /// and expected lists repeat the earlier events.
    /// </summary>
    List<string> Events()
    {
        Assert.True(network.FlushCallbacks(Timeout));
        return seen.Select(e => e.Event).ToList();
    }

    /// <summary>
    /// Relies on a network that fills and has the default latency, which 1.05 seconds just exceeds.
    /// With a longer latency or a fill rate of 0 the assertion here fails, before the test proper
    /// begins.
    /// </summary>
    T Loaded<T>(T ad) where T : IAdHandle
    {
        ad.Load(new AdRequest());
        h.Advance(1.05f);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>
    /// Looks up the control's place at the moment of the call and clicks there whether or not it is
    /// visible, which lets a test click too early on purpose.
    /// </summary>
    void ClickClose() => h.Click(network.Display.CloseButton.Center);

    /// <summary>
    /// Counts the pointer edges that a component sees in its own Update, so a click kept from the
    /// game leaves both counts at zero.
    /// </summary>
    sealed class PointerProbe : Component
    {
        public int Downs, Ups;

        protected override void Update()
        {
            if (Runtime.Input.PointerWentDown) Downs++;
            if (Runtime.Input.PointerWentUp) Ups++;
        }
    }

    /// <summary>
    /// Keeps the calls in order, so a pause without its matching resume shows as a list that ends
    /// in true.
    /// </summary>
    sealed class PauseProbe : Component
    {
        public List<bool> Pauses = new();
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void A_load_fills_after_its_latency_and_reports_on_the_network_s_own_thread()
    {
        var ad = Watch(network.CreateRewardedVideo("test/android/rewarded"));
        ad.Load(new AdRequest());

        // The two advances bracket the latency: nothing at 0.9 seconds, filled at 0.9 + 0.15 =
        // 1.05.
        h.Advance(0.9f);
        Assert.False(ad.IsLoaded);
        Assert.Empty(Events());

        h.Advance(0.15f);
        Assert.True(ad.IsLoaded);
        Assert.Equal(["Loaded"], Events());
        Assert.All(seen, e => Assert.Equal(network.CallbackThreadId, e.Thread));
        // The check above would also hold if callbacks ran on the test's own thread; this one
        // rules that out.
        Assert.NotEqual(Environment.CurrentManagedThreadId, network.CallbackThreadId);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void The_fill_rate_decides_every_load_of_every_format(double fillRate)
    {
        // Rates of 0 and 1 leave nothing to chance, so the outcome does not hang on the seed.
        Install(new HouseAdSettings { FillRate = fillRate, Seed = 3 });
        IAdHandle[] ads =
        [
            Watch(network.CreateBanner("b", BannerSize.FullWidth, BannerPosition.Bottom)),
            Watch(network.CreateInterstitial("i")),
            Watch(network.CreateRewardedVideo("r")),
        ];
        // Three ads over ten rounds make 30 loads and so 30 events. At a rate of 1 the ads are
        // still loaded from the round before, and loading them again reports Loaded again.
        const int rounds = 10;
        for (int round = 0; round < rounds; round++)
        {
            foreach (var ad in ads) ad.Load(new AdRequest());
            h.Advance(1.05f);
        }

        var events = Events();
        bool fills = fillRate > 0;
        Assert.All(ads, ad => Assert.Equal(fills, ad.IsLoaded));
        Assert.Equal(rounds * ads.Length, events.Count(e => e == (fills ? "Loaded" : "LoadFailed")));
        // Counting the events of all kinds as well shows that no load reported twice, or both
        // ways.
        Assert.Equal(rounds * ads.Length, events.Count);
    }

    [Fact]
    public void The_interstitial_close_control_appears_after_two_seconds_and_a_click_on_it_closes_the_card()
    {
        var ad = Loaded(Watch(network.CreateInterstitial("test/android/interstitial")));
        ad.Show();
        double shownAt = h.Runtime.Clock.UnscaledTime;
        var display = network.Display;
        Assert.Equal(HouseAdCard.Interstitial, display.Card);
        Assert.False(display.CloseVisible);
        Assert.False(ad.IsLoaded); // showing used the ad up
        Assert.Equal(new ViewRect(0, 0, h.Runtime.ScreenWidth, h.Runtime.ScreenHeight), display.Backdrop);
        // The card and the button are upright rectangles, so two opposite corners inside the card
        // put the whole button inside it.
        Assert.True(display.CardArea.Contains(new Vector2(display.CloseButton.X, display.CloseButton.Y)));
        Assert.True(display.CardArea.Contains(new Vector2(display.CloseButton.Right, display.CloseButton.Top)));

        h.Advance(1f);
        ClickClose(); // the control is not there yet
        Assert.Equal(HouseAdCard.Interstitial, network.Display.Card);
        h.StepUntil(() => network.Display.CloseVisible, 2f, "the close control");
        // The control is noticed at the end of a frame, so it may seem up to one frame late; the
        // thousandth below 2.0 allows for rounding in the summed frame times.
        Assert.InRange(h.Runtime.Clock.UnscaledTime - shownAt, 2.0 - 1e-3, 2.0 + EngineHarness.FrameTime);

        h.Click(network.Display.CardArea.Center); // anywhere else does not close it
        Assert.True(network.IsCardShowing);
        ClickClose();

        Assert.Equal(HouseAdCard.None, network.Display.Card);
        Assert.Null(h.Runtime.Input.InputOwner);
        Assert.Equal(["Loaded", "Opening", "Closed"], Events());
    }

    [Fact]
    public void A_press_that_starts_off_the_close_control_does_not_close_the_card()
    {
        var ad = Loaded(network.CreateRewardedVideo("r"));
        ad.Show();
        // The press lands on the card's centre and only the release lands on the control. A close
        // that looked at the release alone would take this for a click.
        h.PressPointer(network.Display.CardArea.Center);
        h.Step();
        h.MovePointer(network.Display.CloseButton.Center);
        h.ReleasePointer();
        h.Step();
        Assert.True(network.IsCardShowing);
    }

    [Fact]
    public void While_a_card_shows_it_holds_the_pointer_and_the_game_gets_no_clicks()
    {
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        var ad = Loaded(network.CreateRewardedVideo("r"));
        ad.Show();
        Assert.Same(network, h.Runtime.Input.InputOwner);

        h.Click(new Vector2(300, 300));
        // This click closes the card, yet its release must not reach the game either, or letting
        // go would press something beneath.
        ClickClose();
        Assert.Equal((0, 0), (probe.Downs, probe.Ups));
        Assert.False(network.IsCardShowing);

        // The same click is counted once the card is gone, which proves that the zeros above came
        // from the card and not from a probe that hears nothing.
        h.Click(new Vector2(300, 300));
        Assert.Equal((1, 1), (probe.Downs, probe.Ups));
    }

    /// <summary>
    /// Counts the frames held as well as the presses, so a key that leaks through after its first
    /// frame is still caught.
    /// </summary>
    sealed class KeyProbe : Component
    {
        public int BackDowns, BackHeldFrames;

        protected override void Update()
        {
            if (Runtime.Input.BackWentDown) BackDowns++;
            if (Runtime.Input.BackHeld) BackHeldFrames++;
        }
    }

    [Fact]
    public void While_a_card_shows_the_game_gets_no_keys_and_the_back_key_is_the_close_once_the_close_shows()
    {
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        var interstitial = Loaded(Watch(network.CreateInterstitial("i")));
        interstitial.Show();

        h.PressBack(); // before the close shows: the card stays, and the game hears nothing
        Assert.True(network.IsCardShowing);
        h.StepUntil(() => network.Display.CloseVisible, 3f, "the close control");
        h.HoldBack(); // held on: the card goes, and the key stays the card's until it is let go
        h.Step(5);
        Assert.False(network.IsCardShowing);
        h.ReleaseBack();
        h.Step();
        Assert.Equal((0, 0), (probe.BackDowns, probe.BackHeldFrames));

        var video = Loaded(Watch(network.CreateRewardedVideo("r")));
        video.Show();
        h.Runtime.InputFeed.TapKey(Key.Escape); // a press shorter than a frame closes it too, early and unpaid
        h.Step(2);
        Assert.False(network.IsCardShowing);
        Assert.Equal(["Loaded", "Opening", "Closed", "Loaded", "Opening", "Closed"], Events());

        h.PressBack();
        // A back press with no card up gives the game one press and one held frame, so the earlier
        // zeros were not the probe's failing.
        Assert.Equal((1, 1), (probe.BackDowns, probe.BackHeldFrames));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Without_a_mouse_the_back_key_or_enter_closes_the_card_once_its_close_control_shows_and_opens_nothing_beneath(Key key)
    {
        var probe = new SceneObject("probe").AddComponent<BackProbe>();
        var ad = Loaded(Watch(network.CreateInterstitial("i")));
        ad.Show();
        h.Runtime.InputFeed.HoldKey(key);
        h.Step();
        h.Runtime.InputFeed.ReleaseKey(key);
        h.Step();
        // The early press is dropped, not remembered: the card does not close by itself when the
        // control appears, and the key has to be pressed anew.
        Assert.True(network.IsCardShowing); // no close control yet

        h.StepUntil(() => network.Display.CloseVisible, 2.5f, "the close control");
        h.Runtime.InputFeed.HoldKey(key);
        // Twenty frames with the key down give a leak time to show, since the card goes early in
        // that stretch.
        h.Step(20);
        Assert.False(network.IsCardShowing);
        Assert.Equal(["Loaded", "Opening", "Closed"], Events());
        // The key that closed the card, still held, is nobody else's.
        Assert.Equal(0, probe.Backs + probe.Submits);

        h.Runtime.InputFeed.ReleaseKey(key);
        h.Step();
        h.Runtime.InputFeed.HoldKey(key);
        h.Step();
        // One frame with the key down adds one to the sum for either key: Escape counts as a held
        // Back, Enter as a Submit. Letting go and pressing again is what hands the key back to the
        // game.
        Assert.Equal(1, probe.Backs + probe.Submits);
    }

    /// <summary>
    /// Back is counted by frames held and Submit by presses. The tests add the two, so one
    /// assertion serves both keys.
    /// </summary>
    sealed class BackProbe : Component
    {
        public int Backs, Submits;

        protected override void Update()
        {
            if (Runtime.Input.BackHeld) Backs++;
            if (Runtime.Input.WentDown(InputAction.Submit)) Submits++;
        }
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(5.5f, true)]
    public void The_rewarded_card_counts_down_on_real_time_and_earns_only_when_the_count_runs_out(float closeAfter, bool earns)
    {
        var ad = Loaded(Watch(network.CreateRewardedVideo("test/android/rewarded")));
        h.Runtime.Clock.TimeScale = 0; // a paused game still plays its adverts
        ad.Show();
        Assert.True(network.Display.CloseVisible);
        Assert.Equal(5, network.Display.CountdownSeconds);

        // Steps through the whole seconds before the close. For 3 the countdown reads 4, 3, 2 and
        // no reward is earned; for 5.5 it reads 4, 3, 2, 1, 0 and the reward is earned at the
        // fifth second, with the card still up.
        for (int second = 1; second <= closeAfter; second++)
        {
            h.Advance(1f);
            Assert.Equal(Math.Max(0, 5 - second), network.Display.CountdownSeconds);
            Assert.Equal(second >= 5, network.Display.RewardEarned);
        }
        // Adds the fraction that the loop left out: 0 for 3, half a second for 5.5.
        h.Advance(closeAfter - MathF.Floor(closeAfter));
        ClickClose();
        // Six seconds outlast the full count of five, so a countdown that went on after the close
        // would add a late Reward to the list.
        h.Advance(6f);

        string[] expected = earns ? ["Loaded", "Opening", "Reward", "Closed"] : ["Loaded", "Opening", "Closed"];
        Assert.Equal(expected, Events());
    }

    [Fact]
    public void Showing_fails_with_nothing_loaded_or_while_another_card_is_up()
    {
        var first = Loaded(Watch(network.CreateInterstitial("i")));
        var second = Watch(network.CreateRewardedVideo("r"));
        // Nothing has been loaded into this ad, so the show fails although no card is up.
        second.Show();
        Assert.Equal(["Loaded", "ShowFailed"], Events());

        Loaded(second);
        first.Show();
        // This time the ad is loaded, so the failure can come only from the interstitial already
        // on screen.
        second.Show();
        Assert.Equal(HouseAdCard.Interstitial, network.Display.Card);
        Assert.Equal(["Loaded", "ShowFailed", "Loaded", "Opening", "ShowFailed"], Events());
    }

    [Fact]
    public void A_loaded_banner_is_a_full_width_strip_at_the_bottom_until_hidden_or_destroyed()
    {
        var banner = Watch(network.CreateBanner("test/android/banner", BannerSize.FullWidth, BannerPosition.Bottom));
        Assert.Null(network.Display.Banner);
        Loaded(banner);

        // A banner needs no Show after loading: the strip is there as soon as the load fills. The
        // display's value is nullable, and the type check also unwraps it.
        var strip = Assert.IsType<ViewRect>(network.Display.Banner);
        Assert.Equal((0f, 0f, (float)h.Runtime.ScreenWidth), (strip.X, strip.Y, strip.Width));
        // The height is held to a range and not to an exact size; in a view 1920 high it would be
        // 96 to 240 pixels.
        Assert.InRange(strip.Height, h.Runtime.ScreenHeight / 20f, h.Runtime.ScreenHeight / 8f);

        banner.Hide();
        Assert.Null(network.Display.Banner);
        banner.Show();
        Assert.NotNull(network.Display.Banner);

        banner.Destroy();
        // After Destroy, both Show and Load are accepted quietly: they throw nothing, bring no
        // strip back and raise no event, so the list still holds the one Loaded.
        banner.Show();
        banner.Load(new AdRequest());
        h.Advance(1.05f);
        Assert.Null(network.Display.Banner);
        Assert.Equal(["Loaded"], Events());
    }

    /// <summary>
    /// Needs no network or clock, since the layout is worked out from the view's size alone. The
    /// allowed width of the control is 21.5 to 23.5 pixels in the 225-wide view and 107 to 109 in
    /// the 1080-wide one.
    /// </summary>
    [Theory]
    [InlineData(225, 400)] // a 400 × 400 window
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(608, 1080)] // a 1920 × 1080 window
    public void The_card_s_close_control_sits_in_its_corner_at_the_same_share_of_the_view_in_every_window(int width, int height)
    {
        var card = HouseAdLayout.Card(width, height);
        var close = HouseAdLayout.CloseButton(width, height);
        Assert.Equal(close.Width, close.Height);
        // A tenth of the view's width, give or take the rounding to whole pixels: no larger in a small window.
        Assert.InRange(close.Width, width * 0.1f - 1f, width * 0.1f + 1f);
        Assert.True(card.Contains(new Vector2(close.X, close.Y)) && card.Contains(new Vector2(close.Right, close.Top)), $"{close} leaves the card {card}");
        // In the top-right corner, clear of the card's left half where its badge and the reward chip are.
        Assert.True(close.X > card.X + card.Width / 2 && close.Y > card.Y + card.Height * 0.8f, $"{close} is not in the corner of {card}");
    }

    /// <summary>
    /// The second value is where the creative points; it comes back as the argument of Clicked, so
    /// a click on the first is recorded as "Clicked game:one".
    /// </summary>
    static readonly HouseAdCreative[] Creatives = [new("first", "game:one"), new("second", "game:two")];

    /// <summary>
    /// Press and release go into separate frames, so the network sees the pointer go down in one
    /// and up in the next.
    /// </summary>
    void Click(Vector2 point)
    {
        h.Runtime.InputFeed.PressPointer(point);
        h.Step();
        h.Runtime.InputFeed.ReleasePointer();
        h.Step();
    }

    [Fact]
    public void A_click_on_the_banner_is_the_banner_s_own_and_points_where_its_creative_of_the_moment_does()
    {
        network.Creatives = Creatives;
        var banner = Loaded(Watch(network.CreateBanner("b", BannerSize.FullWidth, BannerPosition.Bottom)));
        var strip = network.Display.Banner!.Value;
        Assert.Equal("first", network.Display.BannerCreative?.Id);

        // The press never reaches the game beneath: the game sees no pointer go down, nor up.
        bool gameSawPress = false;
        h.Runtime.InputFeed.PressPointer(strip.Center);
        h.Step();
        gameSawPress |= h.Runtime.Input.PointerWentDown || h.Runtime.Input.PointerHeld;
        h.Runtime.InputFeed.ReleasePointer();
        h.Step();
        gameSawPress |= h.Runtime.Input.PointerWentUp;
        Assert.False(gameSawPress);
        Assert.Equal(["Loaded", "Clicked game:one"], Events());

        // Half a minute on, the other creative has its turn; above the strip the pointer is the game's.
        h.Advance(HouseAdNetwork.BannerTurnSeconds);
        Assert.Equal("second", network.Display.BannerCreative?.Id);
        Click(strip.Center);
        // Two strip heights above the centre is one and a half above the top edge, clear of the
        // banner.
        h.Runtime.InputFeed.PressPointer(strip.Center + new Vector2(0, strip.Height * 2));
        h.Step();
        Assert.True(h.Runtime.Input.PointerWentDown);
        h.Runtime.InputFeed.ReleasePointer();
        h.Step();
        Assert.Equal(["Loaded", "Clicked game:one", "Clicked game:two"], Events());

        // Hidden, it covers nothing and takes nothing.
        banner.Hide();
        h.Runtime.InputFeed.PressPointer(strip.Center);
        h.Step();
        Assert.True(h.Runtime.Input.PointerWentDown);
        h.Runtime.InputFeed.ReleasePointer();
        h.Step();
        // Still three events: the press on the hidden banner reached the game and raised no click.
        Assert.Equal(3, Events().Count);
    }

    [Fact]
    public void The_banner_and_the_cards_take_turns_only_among_the_creatives_still_on_offer_or_among_all_when_none_is()
    {
        // The lambdas below capture these variables, so changing one later changes the offer
        // without setting the creatives again.
        bool firstOffered = false, secondOffered = true;
        network.Creatives =
        [
            new("first", "game:one") { IsOffered = _ => firstOffered },
            new("second", "game:two") { IsOffered = _ => secondOffered },
            new("third", "game:three"),
        ];
        Loaded(Watch(network.CreateBanner("b", BannerSize.FullWidth, BannerPosition.Bottom)));
        var turns = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            // Read before the clock moves, so the first entry is the turn at the start. The
            // creative not on offer is passed over without using up a turn: second and third
            // alternate with no gap.
            turns.Add(network.Display.BannerCreative?.Id);
            h.Advance(HouseAdNetwork.BannerTurnSeconds);
        }
        Assert.Equal(["second", "third", "second", "third"], turns);

        var video = Loaded(Watch(network.CreateRewardedVideo("r")));
        video.Show();
        h.Step();
        Assert.Equal("second", network.Display.CardCreative?.Id);

        // Asked as the advert shows, not once: what the player bought meanwhile drops out at once.
        secondOffered = false;
        // No frame runs between the change and this read, so the choice is made when the display
        // is read. With one creative left on offer, card and banner agree on it.
        Assert.Equal(("third", "third"), (network.Display.CardCreative?.Id, network.Display.BannerCreative?.Id));
        // Nothing left to offer: the adverts still show something, in the turns of all of them.
        network.Creatives = [new("first", "game:one") { IsOffered = _ => false }, new("second", "game:two") { IsOffered = _ => false }];
        Assert.Equal("first", network.Display.CardCreative?.Id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_call_to_action_of_a_card_points_on_and_an_interstitial_leaves_for_it_while_a_video_plays_on(bool video)
    {
        network.Creatives = Creatives;
        IFullScreenAd ad = video ? Watch(network.CreateRewardedVideo("r")) : Watch(network.CreateInterstitial("i"));
        Loaded(ad);
        ad.Show();
        h.Step();
        var action = network.Display.CardAction;
        Assert.Equal("first", network.Display.CardCreative?.Id);

        Click(action.Center);

        // The click is reported before the close that it causes. The video stays up, so its list
        // ends with the click.
        Assert.Equal(video
            ? ["Loaded", "Opening", "Clicked game:one"]
            : ["Loaded", "Opening", "Clicked game:one", "Closed"], Events());
        Assert.Equal(video, network.IsCardShowing);
        if (!video) Assert.Null(h.Runtime.Input.InputOwner);
    }

    [Fact]
    public void Destroying_the_ad_on_screen_takes_the_card_down_and_gives_the_pointer_back_without_a_callback()
    {
        var ad = Loaded(Watch(network.CreateRewardedVideo("r")));
        ad.Show();
        ad.Destroy();
        // Longer than the five-second countdown, so a destroyed video that kept counting would
        // show up as a Reward.
        h.Advance(6f);

        Assert.False(network.IsCardShowing);
        Assert.Null(h.Runtime.Input.InputOwner);
        Assert.Equal(["Loaded", "Opening"], Events());
    }

    /// <summary>
    /// The game is paused only where the platform is Apple and the option is on; with either one
    /// missing the probe hears nothing at all.
    /// </summary>
    [Theory]
    [InlineData(PlatformCodes.Apple, true, new[] { true, false })]
    [InlineData(PlatformCodes.Apple, false, new bool[0])]
    [InlineData(PlatformCodes.Desktop, true, new bool[0])]
    public void On_the_apple_platform_the_pause_option_pauses_the_game_while_a_card_shows(int platform, bool option, bool[] expected)
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        h.Runtime.Platform.PlatformCode = platform;
        network.PauseGameDuringFullScreenAdsOnApple = option;
        var ad = Loaded(network.CreateInterstitial("i"));
        ad.Show();
        // Passes the two seconds before an interstitial can be closed. A click any sooner would
        // leave the card up, and the closing false would not be recorded.
        h.Advance(2.1f);
        ClickClose();

        Assert.Equal(expected, probe.Pauses);
    }

    /// <summary>
    /// The padded, capitalised None shows that case and surrounding spaces do not matter. It keeps
    /// the normal latency and changes the fill rate, so its loads still take their time before they
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("normal", 1f, 1.0)]
    [InlineData(" None ", 1f, 0.0)]
    [InlineData("slow", HouseAdSettings.SlowLoadLatencySeconds, 1.0)]
    public void The_host_s_ad_modes_name_their_settings(string mode, float latency, double fillRate)
    {
        var settings = HouseAdSettings.FromMode(mode);
        Assert.Equal((latency, fillRate), (settings.LoadLatencySeconds, settings.FillRate));
    }

    [Fact]
    public void Unknown_modes_and_impossible_settings_are_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => HouseAdSettings.FromMode("fast"));
        Assert.Contains("fast", error.Message);
        // A fill rate is a share from 0 to 1, both ends included, as the fill test uses them; 1.5
        // lies beyond it. A latency cannot be negative.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HouseAdNetwork(h.Runtime, new HouseAdSettings { FillRate = 1.5 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HouseAdNetwork(h.Runtime, new HouseAdSettings { LoadLatencySeconds = -1 }));
    }
}

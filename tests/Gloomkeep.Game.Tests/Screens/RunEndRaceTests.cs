using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Screens;

/// <summary>
/// The moments around the end of a run, swept frame by frame. For each way a run ends and each key a player may
/// press then, one booted game plays the run again and again, pressing one frame later each time, from the frame
/// the run ended to a second and a half after. Whatever the moment, the game must come back to one clean main
/// menu, with time running and paid what the run earned, and its play button must start one clean level.
/// </summary>
public sealed class RunEndRaceTests
{
    public enum Ending { Door, DeathWithVideo, DeathWithoutVideo, Gift }

    /// <summary>The HUD's pause button, or the back key. Where a pause dialog comes up, it is left once by Continue and once by Home.</summary>
    public enum Press { PauseButton, BackKey }

    const int SweepFrames = 90; // 1.5 s at 60 frames a second
    const int EarlyFrames = 20; // a little longer than the button delay
    const int PlainLevel = 7;
    const int GiftLevel = 10;

    public static TheoryData<Ending, Press> Cases()
    {
        var data = new TheoryData<Ending, Press>();
        foreach (var ending in Enum.GetValues<Ending>())
            foreach (var press in Enum.GetValues<Press>())
                data.Add(ending, press);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Any_press_in_the_second_and_a_half_after_a_run_ends_leaves_one_clean_menu_that_pays_what_the_run_earned(Ending ending, Press press)
    {
        using var race = new Race(ending);
        var failures = new List<string>();
        // From the end of the run on, then the presses just before it whose pause is still on its way when it ends
        // (the first runs tell how long the run takes from the tap to its end).
        var frames = Enumerable.Range(0, SweepFrames + 1).Concat(Enumerable.Range(-EarlyFrames, EarlyFrames));
        foreach (int frame in frames)
        {
            if (failures.Count >= 5) break;
            foreach (var leave in new[] { PauseExit.Continue, PauseExit.Home })
            {
                if (race.Play(press, frame, leave) is { } failure) failures.Add($"{press} {frame} frames after the {ending} ({leave} on a pause): {failure}");
                // Without a pause dialog the second way out would play the same run again.
                if (!race.PauseCameUp) break;
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public enum PauseExit { Continue, Home }

    /// <summary>One booted game that plays the same ending over and over.</summary>
    sealed class Race : IDisposable
    {
        readonly Ending ending;
        readonly GameHarness h;
        readonly int level;
        readonly List<string> tops = new();
        bool coarse;
        int frames;
        int? runLength;
        int? endedAt;
        bool watchingEnd;

        public Race(Ending ending)
        {
            this.ending = ending;
            level = ending == Ending.Gift ? GiftLevel : PlainLevel;
            h = new GameHarness { AdsFill = ending != Ending.DeathWithoutVideo }.WithConsent();
            // Nothing draws here, so the world's draw list need not be built every frame.
            h.Runtime.Rendering.BuildsDrawListEachFrame = false;
            var map = ending is Ending.Door or Ending.Gift ? TestMaps.KeyBelowDoor : TestMaps.Corridor;
            h.Runtime.Resources.Register(LevelTemplates.MapPath(level), AsciiMaps.ToTmx("race", map));
            h.Launch();
            coarse = true;
            Drive(() => h.TopScreen == "MainScreen", 10f, "the first main menu");
        }

        public void Dispose() => h.Dispose();

        bool Won => ending is Ending.Door or Ending.Gift;

        public bool PauseCameUp { get; private set; }

        /// <summary>One run: play, end it, press <paramref name="frame"/> frames later, play on to the menu; null when all was well.</summary>
        public string? Play(Press press, int frame, PauseExit leave)
        {
            tops.Clear();
            PauseCameUp = false;
            try
            {
                return PlayOnce(press, frame, leave);
            }
            catch (Exception ex) when (ex is TimeoutException or InvalidOperationException)
            {
                return $"{ex.Message} (screens: {string.Join(" > ", tops)}; stack: {Stack()})";
            }
        }

        string? PlayOnce(Press press, int frame, PauseExit leave)
        {
            // Every run starts from the same level with a clean retry count, so the same ending comes each time.
            Constants.CurrentLevel = level;
            h.Preferences.SetInt("CurrentLevel", level);
            PowersManager.Instance!.UpdateLastLevelRetry(0);
            int coins = Constants.TotalCoins;

            // The same random draws each time, so the zombies walk the same way and the run ends at the same frame.
            h.SetSeed(17);
            if (StartCleanLevel() is { } unclean) return "the menu's play did not start a clean level: " + unclean;
            int keys = GamePlayManager.instance!.TotalKeys;
            // Pressed where the HUD's pause button is, whatever has come over it or taken its place by then.
            var pausePoint = h.Runtime.UI.ScreenPointOf("GameplayHUD/Pause");

            coarse = false;
            if (Won) Tap(0, 3);
            else Tap(2, 0);
            int tapped = frames;
            endedAt = null;
            watchingEnd = true;
            if (frame >= 0)
            {
                Drive(() => endedAt is not null, 6f, "the run to end");
                if (runLength is { } known && frames - tapped != known)
                    return $"the run ended {frames - tapped} frames after the tap, not {known} as before";
                runLength = frames - tapped;
                Step(frame);
            }
            else Step(runLength!.Value + frame);

            int pressed = frames;
            if (press == Press.BackKey) Back();
            else ClickAt(pausePoint);
            for (int i = 0; i < 20 && h.TopScreen != "PauseScreen"; i++) Step();
            bool home = false;
            if (h.TopScreen == "PauseScreen")
            {
                PauseCameUp = true;
                // The press that opened it holds the input gate a little longer.
                for (int i = 0; i < 40 && !InputManager.canInput(); i++) Step();
                home = leave == PauseExit.Home;
                Click(home ? "PauseScreen/MainPanel/btn-home" : "PauseScreen/MainPanel/btn-continue");
            }
            // A pause that came up before the end held it back; Continue lets it come.
            if (!home) Drive(() => endedAt is not null, 3f, "the run to end");
            // Frame by frame until every timer that the ending and the press started has run out.
            while (frames < (endedAt ?? 0) + 70 || frames < pressed + 25) Step();

            coarse = true;
            watchingEnd = false;
            if (PlayOutToMenu() is { } stuck) return stuck;

            // A win pays 10 coins a key and the next level, a death one more retry; home from a pause earns nothing.
            int wantLevel = Won && !home ? level + 1 : level;
            int wantCoins = Won && !home ? coins + keys * Constants.CoinsPerKey : coins;
            int wantRetries = !Won && !home ? 1 : 0;
            var problems = new List<string>();
            if (Constants.CurrentLevel != wantLevel || h.Preferences.GetInt("CurrentLevel", 0) != wantLevel)
                problems.Add($"level {Constants.CurrentLevel} (saved {h.Preferences.GetInt("CurrentLevel", 0)}), not {wantLevel}");
            if (Constants.TotalCoins != wantCoins) problems.Add($"{Constants.TotalCoins} coins, not {wantCoins}");
            if (Constants.LastLevelRetry != wantRetries) problems.Add($"{Constants.LastLevelRetry} retries, not {wantRetries}");
            string ends = ending switch
            {
                Ending.DeathWithVideo => "RescueScreen",
                Ending.Gift => "GiftScreen",
                Ending.Door => "LevelComplete",
                _ => "MainScreen",
            };
            if (!home && !tops.Contains(ends)) problems.Add($"\"{ends}\" never came up");
            return problems.Count == 0 ? null : string.Join("; ", problems) + $" (screens: {string.Join(" > ", tops)})";
        }

        /// <summary>Presses play and looks at the level it starts: one run, one world, one player, time running.</summary>
        string? StartCleanLevel()
        {
            coarse = true;
            Click("MainScreen/Play");
            Drive(() => h.TopScreen == "GameplayHUD", 2f, "the level to open");
            Drive(() => PlayerController.Instance?.playerInstance is { } p && p.IsAlive() && p.GetComponent<CircleCollider>()!.Enabled, 3f, "the player");
            var problems = new List<string>();
            if (Stack() != "GameplayHUD") problems.Add($"the stack is {Stack()}");
            var runs = h.Runtime.FindObjectsOfType<GamePlayManager>();
            if (runs.Count != 1 || runs[0] != GamePlayManager.instance) problems.Add($"{runs.Count} runs are alive");
            if (Worlds() != 1) problems.Add($"{Worlds()} gameplay worlds are alive");
            int players = h.Runtime.FindObjectsOfType<Player>().Count;
            if (players != 1) problems.Add($"{players} players");
            if (h.Runtime.Clock.TimeScale != 1f) problems.Add($"time scale {h.Runtime.Clock.TimeScale}");
            if (GamePlayManager.IsRunOver) problems.Add("the run starts ended");
            if (GamePlayManager.instance?.txtScore?.Text != "0/1") problems.Add($"the counter shows \"{GamePlayManager.instance?.txtScore?.Text}\"");
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }

        /// <summary>
        /// What a player does to get back to the menu from wherever the game stands: closes adverts early, goes on
        /// from a pause, turns down the rescue and the gift, collects the level's coins, closes whatever an
        /// awkward tap opened. Fails when no way on is left, or when the menu it comes to is not clean.
        /// </summary>
        string? PlayOutToMenu()
        {
            int menuFrames = 0;
            for (int i = 0; i < 200; i++)
            {
                if (ShowingAd() is { } ad)
                {
                    ad.Open();
                    ad.Close();
                    Step(2);
                    continue;
                }
                switch (h.TopScreen)
                {
                    case "MainScreen":
                        if (++menuFrames < 5)
                        {
                            Step();
                            continue;
                        }
                        return CleanMenu();
                    case "PauseScreen":
                        Step();
                        Click("PauseScreen/MainPanel/btn-continue");
                        Step(6);
                        break;
                    case "LevelComplete":
                        Step();
                        Click("LevelComplete/MainPanel/Collect");
                        Step(6);
                        break;
                    case "GameplayHUD" or null:
                        Step();
                        break;
                    default:
                        Step();
                        Back();
                        Step(6);
                        break;
                }
                menuFrames = 0;
            }
            return "no way back to the main menu";
        }

        string? CleanMenu()
        {
            var problems = new List<string>();
            if (Stack() != "MainScreen") problems.Add($"the stack is {Stack()}");
            if (h.Runtime.Clock.TimeScale != 1f) problems.Add($"time scale {h.Runtime.Clock.TimeScale} on the menu");
            int runs = h.Runtime.FindObjectsOfType<GamePlayManager>().Count;
            if (runs != 0) problems.Add($"{runs} runs alive under the menu");
            if (Worlds() != 0) problems.Add($"{Worlds()} gameplay worlds alive under the menu");
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }

        ScriptedFullScreenAd? ShowingAd() =>
            h.Ads.Interstitials.Cast<ScriptedFullScreenAd>().Concat(h.Ads.RewardedVideos).FirstOrDefault(a => a.IsShowing);

        int Worlds() => h.Runtime.Scenes.AllRoots().Count(r => r.Name == "GamePlay" && !r.IsDestroyed);

        string Stack() => string.Join(" < ", StackManager.Instance.ScreenStack.Select(s => s.screenName));

        // Frames of 1/60 s around the end of the run, of 0.1 s (the longest the runtime takes) elsewhere. Every frame
        // is watched: never two runs or two worlds at once.
        void Step(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                h.Step(1, coarse ? 0.1f : EngineHarness.FrameTime);
                frames++;
                if (watchingEnd && endedAt is null && GamePlayManager.IsRunOver) endedAt = frames;
                if (h.TopScreen is { } top && (tops.Count == 0 || tops[^1] != top)) tops.Add(top);
                int runs = h.Runtime.FindObjectsOfType<GamePlayManager>().Count;
                if (runs > 1 || Worlds() > 1) throw new InvalidOperationException($"{runs} runs and {Worlds()} worlds are alive at once");
            }
        }

        void Drive(Func<bool> condition, float seconds, string what)
        {
            for (int i = 0; i < seconds * (coarse ? 10 : 60) && !condition(); i++) Step();
            if (!condition()) throw new TimeoutException($"still waiting for {what} after {seconds} s");
        }

        void Click(string path) => ClickAt(h.Runtime.UI.ScreenPointOf(path));

        void ClickAt(Vector2 point)
        {
            h.PressPointer(point);
            Step();
            h.ReleasePointer();
            Step();
        }

        void Back()
        {
            h.HoldBack();
            Step();
            h.ReleaseBack();
            Step();
        }

        void Tap(float x, float y)
        {
            var screen = h.Runtime.Rendering.MainCamera!.WorldToScreen(new Vector3(x, y, 0f));
            ClickAt(new Vector2(screen.X, screen.Y));
        }
    }
}

/*
 * Tests how PowersManager loads and saves coins and progress, reads the player catalog, works out
 * speeds and places the coin effect. Adding the manager with h.Add activates it: it copies the
 * saved preferences into the static Constants, pays coins still owed and appends the catalog rows
 * to lstPlayerData. Preferences and catalog must therefore be set up before h.Add, while a test
 * that picks a player or step writes to Constants after it. Sound is checked through the record of
 * the silent audio output, which the constructor prepares with an AudioManager.
 */
using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game.Tests.Data;

public sealed class PowersManagerTests : IDisposable
{
    /// <summary>
    /// The four rows cover the odd cases: a root of another name, a row nested in a Group, a second
    /// character, and a repeat of player 1 step 1 whose speed of 99 must lose to the earlier 20.
    /// </summary>
    const string Catalog = """
        <Shop>
          <Player id="1" upgradeid="1" speed="20" value="100" />
          <Player id="2" upgradeid="0" speed="90" value="5" />
          <Group>
            <Player id="1" upgradeid="2" speed="50" value="900" />
          </Group>
          <Player id="1" upgradeid="1" speed="99" value="1" />
        </Shop>
        """;

    readonly DataHarness h = new();

    /// <summary>
    /// Counts the starts of the one-shot clip named "rewards", so other sounds and other audio
    /// commands do not disturb the number.
    /// </summary>
    int RewardSounds => h.Runtime.Audio.SilentOutput!.Record.Count(c => c is { Kind: AudioCommandKind.Start, IsOneShot: true, ClipName: "rewards" });

    public PowersManagerTests()
    {
        // Both sound sources are in place before the AudioManager is added. The clip is silence,
        // but its name is what RewardSounds looks for.
        var audio = new SceneObject("Audio");
        audio.AddComponent<SoundSource>();
        new SceneObject("Music", audio).AddComponent<SoundSource>();
        audio.AddComponent<AudioManager>().rewards = SoundClip.Silence("rewards", 0.1);
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_fresh_install_starts_with_1000_coins_at_level_1_with_the_regular_character()
    {
        h.Add<PowersManager>();

        Assert.Equal(1000, Constants.TotalCoins);
        Assert.Equal(1, Constants.CurrentLevel);
        Assert.Equal(1, Constants.SelectedPlayer);
        Assert.Equal(0, Constants.SelectedPlayerUpgradeId);
        Assert.Equal(0, Constants.LastLevelRetry);
        Assert.Equal(3, Constants.ShowInterstitialAfterLevel);
    }

    [Fact]
    public void Saved_progress_is_loaded_and_the_interstitial_cadence_follows_the_saved_level()
    {
        h.Preferences.SetInt("TotalCoins", 4321);
        h.Preferences.SetInt("SelectedPlayerUpgradeId", 3);
        h.Preferences.SetInt("SelectedPlayer", 2);
        // A fresh install at level 1 has a cadence of 3, while level 51 must bring it down to 1.
        h.Preferences.SetInt("CurrentLevel", 51);
        h.Preferences.SetInt("LastLevelRetry", 4);

        h.Add<PowersManager>();

        Assert.Equal((4321, 3, 2, 51, 4, 1), (Constants.TotalCoins, Constants.SelectedPlayerUpgradeId, Constants.SelectedPlayer,
            Constants.CurrentLevel, Constants.LastLevelRetry, Constants.ShowInterstitialAfterLevel));
    }

    /// <summary>
    /// The expected values are those of a fresh install. For PendingCoins that is the untouched
    /// balance: 1000, and not 1000 - 50 = 950.
    /// </summary>
    [Theory]
    [InlineData("SelectedPlayer", 3, 1)]
    [InlineData("SelectedPlayerUpgradeId", -1, 0)]
    [InlineData("LastLevelRetry", -4, 0)]
    [InlineData("PendingCoins", -50, 1000)]
    public void A_saved_value_the_game_could_not_have_written_is_taken_as_missing_with_a_warning(string key, int stored, int loaded)
    {
        h.Preferences.SetInt(key, stored);

        h.Add<PowersManager>();

        // PendingCoins has no counterpart in Constants, so the last arm looks at the balance it
        // would have changed.
        int value = key switch
        {
            "SelectedPlayer" => Constants.SelectedPlayer,
            "SelectedPlayerUpgradeId" => Constants.SelectedPlayerUpgradeId,
            "LastLevelRetry" => Constants.LastLevelRetry,
            _ => Constants.TotalCoins,
        };
        Assert.Equal(loaded, value);
        // Single demands exactly one warning and returns it, so that its text can be checked for
        // the key.
        Assert.Contains(key, Assert.Single(h.Log, e => e.Level == Engine.Diagnostics.LogLevel.Warning).Message);
    }

    [Fact]
    public void Coins_owed_when_the_game_stopped_are_paid_at_the_next_start_and_paying_them_clears_what_is_owed()
    {
        h.Preferences.SetInt("TotalCoins", 4000);
        h.Preferences.SetInt(PreferenceKeys.PendingCoins, 70);

        var powers = h.Add<PowersManager>();

        // 4000 + 70 = 4070, both in memory and in the preferences. The key is removed rather than
        // set to 0, and this payment at start makes no sound.
        Assert.Equal(4070, Constants.TotalCoins);
        Assert.Equal(4070, h.Preferences.GetInt("TotalCoins"));
        Assert.False(h.Preferences.HasKey(PreferenceKeys.PendingCoins));
        Assert.Equal(0, RewardSounds);

        // Amounts owed add up to 520 and leave the balance alone. Paying 500 gives 4070 + 500 =
        // 4570 with 20 still owed, and the key goes when the last 20 are paid. Each of the two
        // payments plays the sound once.
        powers.AddPendingCoins(500);
        powers.AddPendingCoins(20);
        powers.PayPendingCoins(500);
        Assert.Equal((4570, 20), (Constants.TotalCoins, h.Preferences.GetInt(PreferenceKeys.PendingCoins)));
        powers.PayPendingCoins(20);
        Assert.False(h.Preferences.HasKey(PreferenceKeys.PendingCoins));
        Assert.Equal(2, RewardSounds);
    }

    /// <summary>
    /// For player 1 the speed is 3 raised by the row's percentage: 20 gives 3.6 and 50 gives 4.5.
    /// Steps 0 and 7 have no row and fall back to 3. Player 2 has 5 at either step, whatever the 90
    /// in its row says.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 5.0f)]
    [InlineData(2, 1, 5.0f)]
    [InlineData(1, 0, 3.0f)]
    [InlineData(1, 7, 3.0f)]
    [InlineData(1, 1, 3.6f)]
    [InlineData(1, 2, 4.5f)]
    public void Player_speed_comes_from_the_first_catalog_row_of_the_bought_step(int player, int step, float speed)
    {
        h.Package(PowersManager.CatalogPath, Catalog);
        var powers = h.Add<PowersManager>();
        // Set after the manager is added, since its activation overwrites these fields with the
        // saved values.
        Constants.SelectedPlayer = player;
        Constants.SelectedPlayerUpgradeId = step;

        Assert.Equal(speed, powers.GetPlayerSpeed());
    }

    /// <summary>
    /// The balance is not held at zero: 30 - 50 is kept and saved as -20. A change of 0 still plays
    /// the sound.
    /// </summary>
    [Theory]
    [InlineData(1000, -50, 950)]
    [InlineData(1000, 120, 1120)]
    [InlineData(30, -50, -20)]
    [InlineData(500, 0, 500)]
    public void UpdateCoins_changes_and_saves_the_balance_and_always_plays_the_rewards_sound(int balance, int change, int expected)
    {
        h.Preferences.SetInt("TotalCoins", balance);
        var powers = h.Add<PowersManager>();

        powers.UpdateCoins(change);

        Assert.Equal(expected, Constants.TotalCoins);
        Assert.Equal(expected, h.Preferences.GetInt("TotalCoins"));
        Assert.Equal(1, RewardSounds);
    }

    [Fact]
    public void UpdateLastLevelRetry_sets_and_saves_the_count()
    {
        var powers = h.Add<PowersManager>();
        powers.UpdateLastLevelRetry(4);
        // The default of -1 tells a saved 0 from a key that was never written, which matters for
        // the second check below.
        Assert.Equal((4, 4), (Constants.LastLevelRetry, h.Preferences.GetInt("LastLevelRetry", -1)));
        powers.UpdateLastLevelRetry(0);
        Assert.Equal((0, 0), (Constants.LastLevelRetry, h.Preferences.GetInt("LastLevelRetry", -1)));
    }

    [Theory]
    [InlineData("id")]
    [InlineData("upgradeid")]
    [InlineData("value")]
    [InlineData("speed")]
    public void The_catalog_stops_with_an_error_at_a_row_missing_an_attribute(string missing)
    {
        // Builds a row with three of the four attributes, each set to 2, leaving out the one under
        // test.
        string bad = $"""<Player {string.Join(" ", new[] { "id", "upgradeid", "value", "speed" }.Where(a => a != missing).Select(a => a + "=\"2\""))} />""";
        h.Package(PowersManager.CatalogPath, $"""
            <Players>
              <Player id="1" upgradeid="1" speed="20" value="100" />
              {bad}
              <Player id="1" upgradeid="2" speed="40" value="300" />
            </Players>
            """);
        // Set before the manager is added, because the error is logged while it loads the catalog.
        h.AllowLoggedErrors = true;

        var powers = h.Add<PowersManager>();

        // The row before the bad one is kept and reading ends there. The good row for step 2 that
        // follows is never reached, so choosing step 2 below gives the default speed.
        Assert.Equal([new PlayerData(1, 1, 20, 100)], powers.lstPlayerData);
        var error = Assert.Single(h.Errors);
        Assert.Contains(PowersManager.CatalogPath, error);
        Assert.Contains($"\"{missing}\"", error);
        Constants.SelectedPlayerUpgradeId = 2;
        Assert.Equal(Constants.DefaultSpeed, powers.GetPlayerSpeed());
    }

    [Theory]
    [InlineData("<Players><Player id=\"1\"")]
    [InlineData(null)]
    public void A_missing_or_malformed_catalog_is_an_error_and_speeds_fall_back_to_the_default(string? catalog)
    {
        // Null stands for a missing file: resources are then looked up in the data folder, which
        // has no catalog.
        if (catalog is null) h.Runtime.Resources.RootFolder = h.DataFolder;
        else h.Package(PowersManager.CatalogPath, catalog);
        h.AllowLoggedErrors = true;

        var powers = h.Add<PowersManager>();

        Assert.Empty(powers.lstPlayerData);
        Assert.Contains(PowersManager.CatalogPath, Assert.Single(h.Errors));
        Constants.SelectedPlayerUpgradeId = 1;
        Assert.Equal(3f, powers.GetPlayerSpeed());
    }

    [Fact]
    public void Attributes_that_are_not_integers_take_their_defaults()
    {
        // The first row fails to parse in all four attributes and shows the defaults: id 1, step
        // 1, speed 2, value 1. The second shows that spaces around a number, a plus sign and a
        // negative value are accepted, while 2147483648, one more than an int can hold, gives the
        // default speed.
        h.Package(PowersManager.CatalogPath, """<Players><Player id="one" upgradeid="1.5" value="" speed="fast" /><Player id=" 1 " upgradeid="+3" value="-7" speed="2147483648" /></Players>""");
        var powers = h.Add<PowersManager>();
        Assert.Equal([new PlayerData(1, 1, 2, 1), new PlayerData(1, 3, 2, -7)], powers.lstPlayerData);
    }

    [Fact]
    public void Every_activation_appends_the_catalog_again()
    {
        h.Package(PowersManager.CatalogPath, Catalog);
        var powers = h.Add<PowersManager>();
        powers.Object.SetActive(false);
        powers.Object.SetActive(true);

        // The four catalog rows are loaded twice, in the same order. Speeds do not change, as the
        // lookup takes the first matching row.
        Assert.Equal(8, powers.lstPlayerData.Count);
        Assert.Equal(powers.lstPlayerData.Take(4), powers.lstPlayerData.Skip(4));
    }

    [Fact]
    public void The_first_manager_stays_the_instance_until_it_is_destroyed()
    {
        var first = h.Add<PowersManager>();
        var second = h.Add<PowersManager>();
        // The second manager lives on without replacing the first. It does not take over when the
        // first is removed either: Instance is null until a newly added manager claims it.
        h.Step();
        Assert.Same(first, PowersManager.Instance);
        Assert.True(second.IsAlive());

        h.Remove(first);
        Assert.Null(PowersManager.Instance);
        var third = h.Add<PowersManager>();
        Assert.Same(third, PowersManager.Instance);
    }

    [Fact]
    public void The_coin_effect_goes_under_the_main_canvas_and_only_a_centred_one_draws_on_top()
    {
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<UiCanvas>();
        // Gives the canvas a child at index 0, so that the sibling indices below tell where an
        // effect was inserted.
        RectLayout.CreateUnder(canvasObject, "Screen");
        new SceneObject("Stack").AddComponent<StackManager>().mainCanvas = canvas;
        var powers = h.Add<PowersManager>();
        powers.CoinCOllectParticle = new Template("CoinBurst", root => root.AddComponent<RectLayout>());

        var placed = powers.CreateParticle(new Vector3(200, 300, 0));
        // A position of zero asks for the centred effect, which must end as the last child, after
        // Screen at 0 and the placed one at 1.
        var centred = powers.CreateParticle(Vector3.Zero);

        Assert.All(new[] { placed, centred }, e => Assert.Equal(("CoinCollect", true, canvasObject), (e.Name, e.ActiveSelf, e.Parent)));
        Assert.Equal(new Vector2(200, 300), new Vector2(placed.Position.X, placed.Position.Y));
        Assert.Equal(Vector2.Zero, centred.GetComponent<RectLayout>()!.AnchorShift);
        Assert.Equal(canvasObject.ChildCount - 1, centred.SiblingIndex);
        Assert.Equal(1, placed.SiblingIndex);
    }

    [Fact]
    public void The_shipped_catalog_is_a_ten_step_line_that_stays_below_the_second_character()
    {
        var powers = h.Add<PowersManager>();
        var line = powers.lstPlayerData.Where(p => p.Id == 1).ToList();

        Assert.Equal(Enumerable.Range(1, 10), line.Select(p => p.UpgradeId));
        // Zipping the list with itself shifted by one pairs each step with the next, so ten steps
        // give nine pairs. Equal speeds or prices fail too.
        Assert.All(line.Zip(line.Skip(1)), pair =>
        {
            Assert.True(pair.Second.Speed > pair.First.Speed, $"step {pair.Second.UpgradeId} is not faster");
            Assert.True(pair.Second.Value > pair.First.Value, $"step {pair.Second.UpgradeId} is not dearer");
        });
        Constants.SelectedPlayerUpgradeId = 10;
        float fullyUpgraded = powers.GetPlayerSpeed();
        Constants.SelectedPlayer = 2;
        // Player 2 runs at 5 and player 1 at 3 raised by the row's percentage, so the last step
        // may give at most 66 (4.98); 67 would already reach 5.01.
        Assert.True(fullyUpgraded < powers.GetPlayerSpeed(), "the bought character must stay the fastest");
        // The first step is affordable with the starting coins; the whole line is a large part of the big prize.
        Assert.True(line[0].Value <= 1000);
        // All ten steps together must cost at least a third of the second character's price and no
        // more than that price.
        Assert.InRange(line.Sum(p => p.Value), Constants.PurchasedPlayerValue / 3, Constants.PurchasedPlayerValue);
    }
}

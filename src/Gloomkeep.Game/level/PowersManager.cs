using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Loads the saved progress into <see cref="Constants"/> when created, reads the player catalog each time it
/// becomes active, and offers the coin, retry-count, walking-speed and coin-effect operations.
/// </summary>
public sealed class PowersManager : Component
{
    public const string CatalogPath = "Xmls/Purchase/PlayerDetails";

    /// <summary>Walking speed of the second character, which has no upgrades.</summary>
    const float SecondCharacterSpeed = 5.0f;

    static PowersManager? instance;

    static PowersManager() => StaticState.Register(() => instance = null);

    /// <summary>The first manager created; a destroyed one counts as none.</summary>
    public static PowersManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The player catalog, in file order.</summary>
    public List<PlayerData> lstPlayerData = new();

    /// <summary>The coin-collect effect's template.</summary>
    public Template? CoinCOllectParticle;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        GetGameData();
    }

    // Each activation appends the catalog again, as the list is never cleared.
    protected override void OnEnable() => ReadXML();

    /// <summary>
    /// Appends the catalog's rows. A missing or malformed file, or a row without one of its four attributes,
    /// stops reading with an error; the rows read before it stay.
    /// </summary>
    public void ReadXML()
    {
        var document = XMLParser.ParseXML(CatalogPath, XMLParser.FileLocation.ApplicationResource, false, nameof(XMLParser.PersistantDirectory.None))
            ?? throw new InvalidDataException($"The player catalog \"{CatalogPath}\" is missing or is not well-formed XML.");
        foreach (var row in ReadCatalog(document)) lstPlayerData.Add(row);
    }

    /// <summary>The catalog's rows in document order, failing at the first one that lacks an attribute.</summary>
    internal static IEnumerable<PlayerData> ReadCatalog(XDocument document)
    {
        int position = 0;
        foreach (var element in document.Root?.Descendants("Player") ?? [])
        {
            position++;
            string id = Required(element, "id", position);
            string upgradeId = Required(element, "upgradeid", position);
            string value = Required(element, "value", position);
            string speed = Required(element, "speed", position);
            yield return new PlayerData(
                ExtensionMethods.TryParseInt(id, 1),
                ExtensionMethods.TryParseInt(upgradeId, 1),
                ExtensionMethods.TryParseInt(speed, 2),
                ExtensionMethods.TryParseInt(value, 1));
        }
    }

    static string Required(XElement element, string attribute, int position) =>
        element.Attribute(attribute)?.Value
            ?? throw new InvalidDataException($"The player catalog \"{CatalogPath}\": Player row {position} has no \"{attribute}\" attribute.");

    /// <summary>
    /// Loads the saved progress; a fresh installation has the starting coins at level 1 with the regular character.
    /// A stored value the game could never have written (a third character, a negative count) counts as missing,
    /// with a warning. Coins earned but not collected before the game stopped are paid now.
    /// </summary>
    public void GetGameData()
    {
        var preferences = Runtime.Preferences;
        // The balance is not checked: a coin rescue may take it below zero.
        Constants.TotalCoins = preferences.GetInt(PreferenceKeys.TotalCoins, Constants.StartingCoins);
        Constants.SelectedPlayerUpgradeId = Saved(PreferenceKeys.SelectedPlayerUpgradeId, 0, 0, int.MaxValue);
        Constants.SelectedPlayer = Saved(PreferenceKeys.SelectedPlayer, 1, 1, 2);
        Constants.CurrentLevel = SavedLevel(preferences.GetInt(PreferenceKeys.CurrentLevel, 1));
        Constants.UpdateInterstitialLevel();
        Constants.LastLevelRetry = Saved(PreferenceKeys.LastLevelRetry, 0, 0, int.MaxValue);

        int pending = Saved(PreferenceKeys.PendingCoins, 0, 0, int.MaxValue);
        if (pending > 0)
        {
            Runtime.Log.Info($"{pending} coins earned before the game last stopped are paid.");
            PayPendingCoins(pending, withSound: false);
        }
    }

    int Saved(string key, int defaultValue, int lowest, int highest)
    {
        int value = Runtime.Preferences.GetInt(key, defaultValue);
        if (value >= lowest && value <= highest) return value;
        Runtime.Log.Warning($"The saved \"{key}\" of {value} is out of range ({lowest} to {highest}); {defaultValue} is used.");
        return defaultValue;
    }

    /// <summary>
    /// A saved level that no map answers (a damaged or hand-edited store) is brought to the nearest one there
    /// is; one past the last level stays, as the mark that every level is done.
    /// </summary>
    int SavedLevel(int saved)
    {
        int level = Math.Clamp(saved, 1, Constants.TotalLevels + 1);
        if (level != saved)
            Runtime.Log.Warning($"The saved level {saved} is outside 1 to {Constants.TotalLevels + 1}; the game goes on at level {level}.");
        return level;
    }

    /// <summary>
    /// The walking speed of the selected character: the second one is fixed; the regular one gets the default
    /// speed plus its upgrade step's percentage, or the default when no catalog row describes the step.
    /// </summary>
    public float GetPlayerSpeed() => SpeedOf(Constants.SelectedPlayer);

    /// <summary>The walking speed a character has now, selected or not (the shop shows both).</summary>
    public float SpeedOf(int character)
    {
        if (character != 1) return SecondCharacterSpeed;
        var row = lstPlayerData.Find(p => p.UpgradeId == Constants.SelectedPlayerUpgradeId && p.Id == character);
        if (row is null) return Constants.DefaultSpeed;
        return Constants.DefaultSpeed + Constants.DefaultSpeed * ((float)row.Speed / 100.0f);
    }

    /// <summary>Adds coins (negative to spend), saves the balance and plays the rewards sound, whatever the sign.</summary>
    public void UpdateCoins(int coinsToAdd)
    {
        Constants.TotalCoins += coinsToAdd;
        Runtime.Preferences.SetInt(PreferenceKeys.TotalCoins, Constants.TotalCoins);
        if (AudioManager.Instance is { } audio) audio.PlayOneshotSound(audio.rewards);
    }

    /// <summary>Keeps coins earned on a reward screen as owed until it is collected (see <see cref="PreferenceKeys.PendingCoins"/>).</summary>
    public void AddPendingCoins(int coins)
    {
        var preferences = Runtime.Preferences;
        preferences.SetInt(PreferenceKeys.PendingCoins, Math.Max(0, preferences.GetInt(PreferenceKeys.PendingCoins, 0)) + coins);
    }

    /// <summary>Pays coins that were owed, as <see cref="UpdateCoins"/> does, in the same save that clears what is owed.</summary>
    public void PayPendingCoins(int coins, bool withSound = true)
    {
        var preferences = Runtime.Preferences;
        using (Runtime.Saves.Batch())
        {
            int left = preferences.GetInt(PreferenceKeys.PendingCoins, 0) - coins;
            if (left > 0) preferences.SetInt(PreferenceKeys.PendingCoins, left);
            else if (preferences.HasKey(PreferenceKeys.PendingCoins)) preferences.DeleteKey(PreferenceKeys.PendingCoins);
            if (withSound) UpdateCoins(coins);
            else
            {
                Constants.TotalCoins += coins;
                preferences.SetInt(PreferenceKeys.TotalCoins, Constants.TotalCoins);
            }
        }
    }

    public void UpdateLastLevelRetry(int count)
    {
        Constants.LastLevelRetry = count;
        Runtime.Preferences.SetInt(PreferenceKeys.LastLevelRetry, count);
    }

    /// <summary>
    /// Shows the coin-collect effect at a world position. At exactly the zero vector it is centred on the
    /// canvas and drawn above every screen.
    /// </summary>
    public SceneObject CreateParticle(Vector3 pos)
    {
        if (CoinCOllectParticle is null) throw new InvalidOperationException("The coin-collect effect template is not set.");
        var effect = Runtime.Instantiate(CoinCOllectParticle, pos, 0f);
        effect.SetActive(true);
        bool centred = pos == Vector3.Zero;
        effect.SetParent(StackManager.Instance.mainCanvas?.Object, keepWorldPlacement: true);
        if (centred)
        {
            if (effect.GetComponent<RectLayout>() is { } rect) rect.AnchorShift = Vector2.Zero;
            effect.SetAsLastSibling();
        }
        effect.Name = "CoinCollect";
        return effect;
    }
}

using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game;

/// <summary>
/// Keeps the packaged goal definitions and the player's current goals, advances them when the game reports
/// progress, pays and replaces a collected goal, and mirrors the current goals in "Goals.xml".
/// </summary>
public sealed partial class GoalsManager : Component
{
    public const string PersistentFileName = "Goals.xml";
    public const string PackagedListPath = "Xmls/Goals/Goals";

    /// <summary>How many of the packaged goals a first launch offers.</summary>
    const int FirstLaunchGoals = 3;

    static GoalsManager? instance;

    static GoalsManager() => StaticState.Register(() =>
    {
        instance = null;
        OnNewGoalAdded = null;
    });

    /// <summary>A collected goal was replaced; the payload is the new goal.</summary>
    public static event Action<Goals>? OnNewGoalAdded;

    /// <summary>The cached manager, else the one found in the loaded scenes; never creates one.</summary>
    public static GoalsManager? Instance => CachedInstance.Find(ref instance);

    /// <summary>Every packaged definition, in file order.</summary>
    public List<Goals> lstGoals = new();

    /// <summary>The goals shown, in display order.</summary>
    public List<Goals> lstcurrentGoals = new();

    public XDocument? localGoalXml;

    /// <summary>The goal elements of <see cref="localGoalXml"/>; entry i stores current goal i.</summary>
    public List<XElement> lstGoalElements = new();

    protected override void Awake()
    {
        bool rowsDropped = ReadLocalXML();
        ReadGoals();
        if (rowsDropped) FillDroppedPlaces();
    }

    /// <summary>
    /// The current goals from "Goals.xml". A file that cannot be used at all is set aside (a copy with a unique name)
    /// and the first packaged goals take its place at once; a file with some bad rows loses only those, and a copy of
    /// it as it was is kept. Answers whether rows were dropped.
    /// </summary>
    bool ReadLocalXML()
    {
        string path = Runtime.Platform.PersistentDataPath + "/" + PersistentFileName;
        AtomicFile.RemoveStaleTemporaryCopies(path);
        localGoalXml = XMLParser.ParseXML(PersistentFileName, XMLParser.FileLocation.PersistantResource, false, nameof(XMLParser.PersistantDirectory.None), out string? problem);
        var dropped = new List<string>();
        var rows = localGoalXml is null ? null : ReadGoalRows(localGoalXml, dropped);
        if (rows is not { Count: > 0 })
        {
            if (localGoalXml is not null || problem is not null)
                Runtime.Saves.SetAside(path, "The goal file", problem ?? "it holds no usable goal: " + string.Join("; ", dropped), "The first packaged goals are offered.");
            localGoalXml = LoadPackagedList(out var packaged);
            foreach (var (extra, _) in packaged.Skip(FirstLaunchGoals)) extra.Remove();
            rows = packaged.Take(FirstLaunchGoals).ToList();
            SaveGoal();
            dropped.Clear();
        }
        foreach (var (element, row) in rows)
        {
            // A repeated id would shift every later element against its goal; the repeat is dropped instead.
            if (lstcurrentGoals.Exists(g => g.id == row.id))
            {
                element.Remove();
                dropped.Add($"goal {row.id} is there twice");
                continue;
            }
            lstGoalElements.Add(element);
            AddCurrentGoal(row.id, row.desc, row.count, row.userCount, row.type, row.rewards);
        }
        if (dropped.Count == 0) return false;
        if (Runtime.Saves.Read(path, out _) is { } original)
            Runtime.Saves.KeepCopy(path, original, "The goal file", "dropped: " + string.Join("; ", dropped));
        return true;
    }

    // The places of dropped rows go to the next packaged goals not shown, as a collected goal's place would.
    void FillDroppedPlaces()
    {
        while (lstcurrentGoals.Count < FirstLaunchGoals && lstGoals.Find(g => !lstcurrentGoals.Exists(c => c.id == g.id)) is { } next)
        {
            var element = new XElement("Goal");
            localGoalXml!.Root!.Add(element);
            lstGoalElements.Add(element);
            AddCurrentGoal(next.id, next.desc, GetGoalCount(next.type), next.userCount, next.type, next.rewards);
        }
        UpdateGoalXml();
    }

    public void AddCurrentGoal(int id, string desc, float count, float userCount, GoalType type, int rewards)
    {
        if (lstcurrentGoals.Exists(g => g.id == id)) return;
        var goal = new Goals(id, desc.Replace("###", FormatNumber(count)), count, userCount, type, rewards);
        if (type == GoalType.Ad) goal.isGoalCompleted = true;
        if (goal.userCount >= goal.count)
        {
            goal.isGoalCompleted = true;
            goal.userCount = goal.count;
        }
        lstcurrentGoals.Add(goal);
    }

    void ReadGoals()
    {
        LoadPackagedList(out var packaged);
        foreach (var (_, row) in packaged)
            AddGoal(row.id, row.desc, row.count, row.userCount, row.type, row.rewards);
    }

    public void AddGoal(int id, string desc, float count, float userCount, GoalType type, int rewards)
    {
        if (lstGoals.Exists(g => g.id == id)) return;
        var goal = new Goals(id, desc, count, userCount, type, rewards);
        if (type == GoalType.Ad) goal.isGoalCompleted = true;
        lstGoals.Add(goal);
    }

    /// <summary>
    /// Advances the first unfinished current goal of the type, capped at its target. Asked to save, it saves even
    /// when no goal of this type is unfinished: an earlier call may have advanced another goal without saving.
    /// </summary>
    public void UpdateGoal(float count, GoalType type, bool doSaveXML)
    {
        var goal = lstcurrentGoals.Find(g => g.type == type && !g.isGoalCompleted);
        if (goal is not null)
        {
            goal.userCount += count;
            if (goal.userCount >= goal.count)
            {
                goal.userCount = goal.count;
                goal.isGoalCompleted = true;
            }
        }
        if (doSaveXML) UpdateGoalXml();
    }

    /// <summary>
    /// Pays the first finished, unpaid goal whose type has this name and offers in its place the first packaged
    /// definition not shown now. When every definition is shown the paid goal stays where it is.
    /// </summary>
    public void CollectGoal(string type)
    {
        int p = lstcurrentGoals.FindIndex(g => g.type.ToString() == type && g.isGoalCompleted && !g.isCoinCollected);
        if (p < 0) return;
        var collected = lstcurrentGoals[p];
        var powers = PowersManager.Instance ?? throw new InvalidOperationException("Goal rewards are paid through a PowersManager, and there is none.");
        // Paid and replaced in one save: a crash can neither lose the reward nor leave the goal to be paid twice.
        using var save = Runtime.Saves.Batch();
        collected.isCoinCollected = true;
        powers.UpdateCoins(collected.rewards);

        var next = lstGoals.Find(g => !lstcurrentGoals.Exists(c => c.id == g.id));
        if (next is not null)
        {
            lstcurrentGoals.RemoveAt(p);
            int n = GetGoalCount(next.type);
            var offered = new Goals(next.id, next.desc.Replace("###", FormatNumber(n)), n, next.userCount, next.type, next.rewards);
            if (offered.type == GoalType.Ad) offered.isGoalCompleted = true;
            lstcurrentGoals.Insert(p, offered);
            OnNewGoalAdded?.Invoke(offered);
        }
        UpdateGoalXml();
    }

    /// <summary>The target of a newly offered goal: key goals grow with the level reached.</summary>
    public int GetGoalCount(GoalType type) => type switch
    {
        GoalType.Collect => Constants.CurrentLevel switch
        {
            < 10 => 15,
            < 20 => 20,
            < 30 => 25,
            < 40 => 30,
            < 50 => 35,
            _ => 40,
        },
        GoalType.Complete => 5,
        _ => 1,
    };

    /// <summary>Writes every current goal into its element and saves the file.</summary>
    public void UpdateGoalXml()
    {
        for (int i = 0; i < lstGoalElements.Count && i < lstcurrentGoals.Count; i++)
        {
            var element = lstGoalElements[i];
            var goal = lstcurrentGoals[i];
            element.SetAttributeValue("id", DataNumbers.Write(goal.id));
            element.SetAttributeValue("desc", goal.desc);
            element.SetAttributeValue("count", FormatNumber(goal.count));
            element.SetAttributeValue("usercount", FormatNumber(goal.userCount));
            element.SetAttributeValue("rewards", DataNumbers.Write(goal.rewards));
            element.SetAttributeValue("type", goal.type.ToString());
        }
        SaveGoal();
    }

    /// <summary>
    /// Saves <see cref="localGoalXml"/> as "Goals.xml" through the save store, which reports a failed write and
    /// tries it again with the next save; the goals stay in memory meanwhile.
    /// </summary>
    public void SaveGoal()
    {
        if (localGoalXml is not null) XMLParser.SaveXML(localGoalXml, PersistentFileName, false);
    }

    // The descriptions are kept in "Goals.xml" too, so their counts are written as the file's numbers are.
    static string FormatNumber(float value) => DataNumbers.Write(value);
}

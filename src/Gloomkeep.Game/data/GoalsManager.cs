using System.Xml.Linq;
using Gloomkeep.Engine.Core;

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
        ReadLocalXML();
        ReadGoals();
    }

    void ReadLocalXML()
    {
        bool fileExisted = XMLParser.FileExists(PersistentFileName, XMLParser.FileLocation.PersistantResource);
        localGoalXml = XMLParser.ParseXML(PersistentFileName, XMLParser.FileLocation.PersistantResource, false, nameof(XMLParser.PersistantDirectory.None));
        string? problem = "it is not well-formed XML";
        var rows = localGoalXml is null ? null : ReadGoalRows(localGoalXml, out problem);
        if (rows is null)
        {
            // A file that exists but cannot be used is kept as it is until the next save replaces it, so a
            // start-up alone never destroys it.
            if (fileExisted) Runtime.Log.Warning($"\"{PersistentFileName}\" cannot be used ({problem}); the packaged goals are offered until the next save.");
            localGoalXml = LoadPackagedList(out var packaged);
            foreach (var (extra, _) in packaged.Skip(FirstLaunchGoals)) extra.Remove();
            rows = packaged.Take(FirstLaunchGoals).ToList();
            if (!fileExisted) SaveGoal();
        }
        foreach (var (element, row) in rows)
        {
            // A repeated id would shift every later element against its goal; the repeat is dropped instead.
            if (lstcurrentGoals.Exists(g => g.id == row.id))
            {
                element.Remove();
                continue;
            }
            lstGoalElements.Add(element);
            AddCurrentGoal(row.id, row.desc, row.count, row.userCount, row.type, row.rewards);
        }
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
    /// Saves <see cref="localGoalXml"/> as "Goals.xml". A failed write is logged and the goals stay in memory;
    /// the file on disk keeps its last good content and the next save tries again.
    /// </summary>
    public void SaveGoal()
    {
        if (localGoalXml is null) return;
        try
        {
            XMLParser.SaveXML(localGoalXml, PersistentFileName, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"\"{PersistentFileName}\" could not be saved: {ex.Message}");
        }
    }

    // The descriptions are kept in "Goals.xml" too, so their counts are written as the file's numbers are.
    static string FormatNumber(float value) => DataNumbers.Write(value);
}

namespace Gloomkeep.Game;

/// <summary>One goal: a target of some kind, the player's progress towards it and the coins it pays.</summary>
public sealed class Goals
{
    public int id;

    /// <summary>The text shown to the player; in a definition "###" stands for the target.</summary>
    public string desc;

    public float count;
    public GoalType type;

    /// <summary>Progress; never above <see cref="count"/> once the goal is finished.</summary>
    public float userCount;

    public int rewards;
    public bool isGoalCompleted;

    /// <summary>The reward was paid; the goal cannot be collected again in this run.</summary>
    public bool isCoinCollected;

    public Goals(int id, string desc, float count, float usercount, GoalType type, int rewards)
    {
        this.id = id;
        this.desc = desc;
        this.count = count;
        userCount = usercount;
        this.type = type;
        this.rewards = rewards;
    }

    public override string ToString() => $"{id} {type} {userCount}/{count} \"{desc}\" ({rewards} coins)";
}

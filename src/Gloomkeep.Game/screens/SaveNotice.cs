using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// A strip at the top of the view, above every screen, that tells the player what happened to their saved progress:
/// a save that failed (once for a run of failures; the save store tries again with the next save) or a saved file
/// that was damaged at start. It stays for a few seconds of real time, fades, and never takes a tap. The text is the
/// player's language when the string tables are loaded, English before that.
/// </summary>
public sealed class SaveNotice : PassingStrip
{
    public const float ShowSeconds = 5f;

    public TextLabel? txtNotice;

    protected override float ShownSeconds => ShowSeconds;
    protected override float FadeSeconds => 0.5f;

    public static string TextId(SaveProblemKind kind) => kind switch
    {
        SaveProblemKind.DiskFull => "save.failed.full",
        SaveProblemKind.NotWritable => "save.failed.readonly",
        SaveProblemKind.Damaged => "save.damaged",
        _ => "save.failed.other",
    };

    protected override void Update()
    {
        if (Runtime.Saves.TryTakeNotice(out var problem)) Show(problem.Kind);
        base.Update();
    }

    void Show(SaveProblemKind kind)
    {
        if (txtNotice is null || !strip.IsAlive()) return;
        string id = TextId(kind);
        txtNotice.Text = GameTexts.English(id) is { Length: > 0 } english ? english : id;
        txtNotice.setTextWithID(id);
        Reveal();
    }
}

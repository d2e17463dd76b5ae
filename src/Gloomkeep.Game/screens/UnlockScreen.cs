using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>Announces the next kind of zombie: its prepared picture and the level on which it appears.</summary>
public sealed class UnlockScreen : StackDialog
{
    /// <summary>Set by the opener right after creating the dialog, before its first frame.</summary>
    public UnlockedObject? unlockedObject;

    static readonly ChildPath<TextLabel> Message = new("MainPanel/Text");

    /// <summary>The prepared picture of one zombie kind.</summary>
    static ChildPath KindPicture(int kind) => new("MainPanel/" + kind.ToString(CultureInfo.InvariantCulture));

    internal static ChildTable[] Children =>
        [new(StackManager.ScreenFolder + "UnlockScreen", ChildTable.Root, [Message, .. ZombieKinds.All.Select(k => KindPicture(k.Id))])];

    protected override void Start()
    {
        if (unlockedObject is null)
        {
            CloseDialog();
            return;
        }
        KindPicture(unlockedObject.Id).Find(Object)?.SetActive(true);
        if (Message.Get(Object) is { } label)
            label.ShowText(TextIds.UnlockMessage, TextValue.Of("{level}", unlockedObject.Level));
        FirebaseController.Instance.LogEvent("unlock_object", "level_" + Constants.CurrentLevel.ToString(CultureInfo.InvariantCulture), 1);
    }

    public void OnDismissButtonPressed(UiButton? btn) => Press(btn, OnDismissButtonPressedHandler);

    IEnumerator OnDismissButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
    }
}

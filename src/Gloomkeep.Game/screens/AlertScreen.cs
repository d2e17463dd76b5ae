using System.Collections;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>A dialog that shows one message (the shop's shortfall, say) until it is dismissed.</summary>
public sealed class AlertScreen : StackDialog
{
    /// <summary>Set by the opener before the dialog becomes active.</summary>
    public string txtMessage = "";

    static readonly ChildPath<TextLabel> Message = new("MainPanel/Text");

    internal static ChildTable[] Children => [new(StackManager.ScreenFolder + "AlertScreen", ChildTable.Root, Message)];

    protected override void Start()
    {
        if (Message.Get(Object) is { } label) label.Text = txtMessage;
    }

    public void OnDismissButtonPressed(UiButton? btn) => Press(btn, OnDismissButtonPressedHandler);

    IEnumerator OnDismissButtonPressedHandler()
    {
        yield return Wait.Seconds(Constants.ButtonDelay);
        CloseDialog();
    }
}

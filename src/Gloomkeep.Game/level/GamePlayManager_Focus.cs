namespace Gloomkeep.Game;

// A window that loses the focus (another program in front, the player away from the desk) pauses a running level
// at once, as its pause button would; coming back finds the pause dialog, and the player goes on from there.
public sealed partial class GamePlayManager
{
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || IsRunOver || !IsOnTop) return;
        StackManager.Instance.SpawanUIScreen("PauseScreen", false, true, true);
    }
}

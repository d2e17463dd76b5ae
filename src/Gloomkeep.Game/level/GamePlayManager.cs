using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

// The run controller's public surface, shared by the level, zombie and screen work; the behaviour lands with the level.
public sealed partial class GamePlayManager : Component
{
    public static GamePlayManager? instance;

    public static event Action? OnGamePlayStopped;
    public static event Action<Powers, bool>? OnPowerStarted;
    public static event Action? OnAllKeyCollcted;

    static GamePlayManager() => StaticState.Register(() =>
    {
        instance = null;
        OnGamePlayStopped = null;
        OnPowerStarted = null;
        OnAllKeyCollcted = null;
    });

    public SceneObject? gameplayRoot;
    public Template? BombPrefab;
    public Template? DoorPrefab;
    public Template? helpInstance;
    public bool isRescueUsed;
    public TextLabel? txtScore;
    public TextLabel? txtPower;
    public SpriteDrawable? backgroundSprite;
    public int TotalKeys;
    public int CollectedKeys;
    public List<SceneObject> lstHelpObjects = new();

    public void StartGame() => throw new NotImplementedException();
    public void UpdateText(bool doUpdateCount) => throw new NotImplementedException();
    public void StartPower(Powers powerToStart) => throw new NotImplementedException();
    public void CallGameOver(bool isFromRescue) => throw new NotImplementedException();
    public void SucessfulRescue() => throw new NotImplementedException();
    public void CallLevelComplete(bool isFromGiftBox) => throw new NotImplementedException();
    public void OnPauseBtnPressed(UiButton? btn) => throw new NotImplementedException();
    public void OnDestroyPause() => throw new NotImplementedException();
    public void SetupLevel() => throw new NotImplementedException();
    public SceneObject CreateLevelObject(Template spawnObject, Vector3 position) => throw new NotImplementedException();
    public void CheckDifficulty() => throw new NotImplementedException();
    public void Help() => throw new NotImplementedException();
    public void CreateHelpObject(SceneObject g) => throw new NotImplementedException();
}

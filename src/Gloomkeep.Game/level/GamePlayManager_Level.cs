using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Tweens;

namespace Gloomkeep.Game;

// Level construction: the level's template becomes a playable maze under the gameplay root, and on level 1 the
// hint that points at the next target.
public sealed partial class GamePlayManager
{
    public const int TutorialLevel = 1;

    public void SetupLevel()
    {
        int number = Constants.PlayedLevel;
        string name = number.ToString(CultureInfo.InvariantCulture);
        // A test run of a map file plays that map at its own size; a level plays its shipped map.
        var testMap = MapTestRun.Current?.Map;
        var level = testMap is null
            ? StackManager.Instance.InstantiateResourceObject(name, LevelTemplates.MapFolder)
            : InstantiateTestMap(name, testMap);
        ParSeconds = level.GetComponent<LevelInfo>()?.ParSeconds;
        level.SetParent(gameplayRoot, keepWorldPlacement: true);
        ExtensionMethods.SetLayerRecursively(level, GameLayers.Obstacles);
        (Constants.LevelWidth, Constants.LevelHeight) = testMap is null ? LevelMap.SizeForLevel(number) : (testMap.Width, testMap.Height);
        level.Position = Vector3.Zero;

        foreach (var group in level.Children)
        {
            if (!group.Name.Contains(LevelTemplates.WallGroup, StringComparison.Ordinal)) continue;
            foreach (var item in group.Children)
                foreach (var tile in item.Children)
                {
                    if (tile.GetComponent<SpriteDrawable>() is { } sprite) sprite.SortingLayer = SortingLayerTable.Foreground;
                    tile.AddComponent<SpriteOutline>();
                }
        }

        foreach (var child in level.Children.ToArray()) ReplaceMarker(child, number);

        var grid = Runtime.Paths.Grid;
        grid.SetSize(Constants.LevelWidth, Constants.LevelHeight, 1f);
        Runtime.Paths.Scan();
        FitBackground();
        // A test run plays the map as drawn, however often the level was lost.
        if (testMap is null) CheckDifficulty();
    }

    SceneObject InstantiateTestMap(string name, LevelMap map)
    {
        var made = Runtime.Instantiate(LevelTemplates.ForMap(name, map), startInactive: true);
        made.Name = StackManager.StripClone(made.Name);
        made.SetActive(true);
        return made;
    }

    void ReplaceMarker(SceneObject child, int level)
    {
        string name = child.Name;
        if (name.Contains(LevelTemplates.BarrelName, StringComparison.Ordinal)) return;
        if (name.Contains(LevelTemplates.HeroMarker, StringComparison.Ordinal))
        {
            if (PlayerController.Instance is { } players) StartRoutine(players.SpawnPlayer(child.Position));
            child.Destroy();
        }
        else if (name.Contains(LevelTemplates.ZombieGroup, StringComparison.Ordinal))
        {
            var zombies = ZombieController.Instance;
            foreach (var zombie in child.Children) zombies?.CreateZombie(zombie.Name, zombie.Position);
            child.Destroy();
        }
        else if (name.Contains(LevelTemplates.KeyGroup, StringComparison.Ordinal))
        {
            foreach (var place in child.Children)
            {
                var key = CreateLevelObject(Require(BombPrefab, nameof(BombPrefab)), place.Position);
                if (key.GetComponent<SpriteDrawable>() is { } sprite) sprite.SortingLayer = SortingLayerTable.Foreground;
            }
            child.Destroy();
        }
        else if (name.Contains(LevelTemplates.DoorMarker, StringComparison.Ordinal))
        {
            var door = CreateLevelObject(Require(DoorPrefab, nameof(DoorPrefab)), child.Position);
            if (DoorRotation(child.Position, Constants.LevelWidth, Constants.LevelHeight) is { } angle) door.LocalRotation = angle;
            child.Destroy();
            if (level == TutorialLevel) lstHelpObjects.Add(door);
        }
    }

    /// <summary>
    /// How the door turns on the border it stands on, so that its inside faces the maze: 180 on the bottom row,
    /// 0 on the top row, −90 on the right column, 90 on the left one; null elsewhere (as the template has it).
    /// </summary>
    public static float? DoorRotation(Vector3 position, int levelWidth, int levelHeight)
    {
        int x = (int)MathF.Round(position.X), y = (int)MathF.Round(position.Y);
        int w = (levelWidth - 1) / 2, h = (levelHeight - 1) / 2;
        if (y == -h) return 180f;
        if (y == h) return 0f;
        if (x == w) return -90f;
        if (x == -w) return 90f;
        return null;
    }

    /// <summary>The background covers the play area exactly: its picture, its tap collider and its centred child.</summary>
    void FitBackground()
    {
        if (backgroundSprite is not { } background) return;
        float width = Constants.LevelWidth, height = Constants.LevelHeight;
        var obj = background.Object;
        obj.Position = new Vector3(-width * 0.5f, height * 0.5f, 1f);
        background.Size = new Vector2(width, height);
        var box = obj.AddComponent<BoxCollider>();
        box.Offset = new Vector2(width * 0.5f, -height * 0.5f);
        box.Size = new Vector2(width, height);
        if (obj.ChildCount > 0)
        {
            var child = obj.GetChild(0);
            if (child.GetComponent<SpriteDrawable>() is { } sprite) sprite.Size = new Vector2(width, height);
            child.LocalPosition = obj.Position * -1f;
        }
    }

    public SceneObject CreateLevelObject(Template spawnObject, Vector3 position)
    {
        var made = Runtime.Instantiate(spawnObject, new Vector3(position.X, position.Y, position.Z - 0.1f), 0f);
        made.SetActive(true);
        made.SetParent(gameplayRoot, keepWorldPlacement: true);
        if (made.Name.Contains("Key", StringComparison.Ordinal))
        {
            TotalKeys += 1;
            if (Constants.PlayedLevel == TutorialLevel) lstHelpObjects.Add(made);
        }
        return made;
    }

    /// <summary>
    /// From the fifth failed attempt in a row, every attempt has one zombie fewer. The count is the current
    /// level's, so a replay plays the level as drawn.
    /// </summary>
    public void CheckDifficulty()
    {
        if (!Constants.IsReplay && Constants.LastLevelRetry >= Constants.RemoveZombieAfterLevelRetry) ZombieController.Instance?.RemoveLevelZombie();
    }

    /// <summary>
    /// Puts the hint on the waiting target nearest to the player. Targets that are gone, or going (a key being
    /// picked up this frame), are no targets any more and leave the list.
    /// </summary>
    public void Help()
    {
        lstHelpObjects.RemoveAll(target => !target.IsAlive() || target.IsMarkedForDestruction);
        var player = PlayerController.Instance?.playerInstance;
        if (player.IsAlive())
        {
            var at = new Vector2(player.Position.X, player.Position.Y);
            // OrderBy is stable: targets at equal distance keep their order.
            lstHelpObjects = lstHelpObjects.OrderBy(target => Vector2.Distance(at, new Vector2(target.Position.X, target.Position.Y))).ToList();
        }
        if (lstHelpObjects.Count == 0) return;
        CreateHelpObject(lstHelpObjects[0]);
        lstHelpObjects.RemoveAt(0);
    }

    public void CreateHelpObject(SceneObject g)
    {
        var help = Runtime.Instantiate(Require(helpInstance, nameof(helpInstance)));
        help.SetActive(true);
        help.SetParent(g, keepWorldPlacement: false);
        help.LocalPosition = new Vector3(0f, -1f, 0f);
        help.Name = "help";
        StartRoutine(RepeatAnimation(help));
    }

    /// <summary>Rises 0.65 in a second, taps, sinks back in a second and rests a second; again while the hint lives.</summary>
    IEnumerator RepeatAnimation(SceneObject help)
    {
        if (help.IsAlive()) help.SlideLocalY(-0.35f, 1f).Eased(Easing.Linear);
        yield return Wait.Seconds(1f);
        if (help.IsAlive())
        {
            HelpTap.Get(help)?.Play();
            help.SlideLocalY(-1f, 1f).Eased(Easing.Linear);
        }
        yield return Wait.Seconds(2f);
        if (help.IsAlive()) StartRoutine(RepeatAnimation(help));
    }

    static Template Require(Template? template, string field) =>
        template ?? throw new InvalidOperationException($"The run controller's {field} template is not set.");
}

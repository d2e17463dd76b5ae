using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Game;

// Walking with the arrows, WASD, the d-pad or the stick. A press walks one tile that way, through the same path
// search a tap uses; a wall or a barrel ahead makes the press do nothing. Held, it walks on tile after tile, and
// round a corridor's bend (where the way ahead is shut and only one way leads on). At a crossing it goes on
// straight, or the way the held key points, and stops where it could only guess. The interface takes the
// directions while it has a button to focus (a dialog over the level), so they never walk the player then.
public sealed partial class Player
{
    /// <summary>A press held this long (game seconds) walks on past its first tile.</summary>
    public const float HoldToWalkOn = 0.15f;

    /// <summary>The next tile is asked for this far (world units) before the current step's end, so the walk does not stop.</summary>
    const float AskAhead = 0.55f;

    static readonly InputAction[] Directions = [InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right];

    InputAction? heldKey;
    (int X, int Y) heading;
    int stepNode = -1;
    double pressedAt;

    void Steer()
    {
        var input = Runtime.Input;
        if (ai is null || Runtime.UI.Focus.Current is not null)
        {
            EndSteps();
            return;
        }
        foreach (var direction in Directions)
        {
            if (!input.WentDown(direction)) continue;
            StartStep(direction);
            return;
        }
        if (heldKey is not { } key) return;
        if (!input.IsHeld(key))
        {
            // Let go: the step under way is still walked, and a press the same way adds to it.
            heldKey = null;
            return;
        }
        if (Runtime.Clock.Time - pressedAt >= HoldToWalkOn && StepNearlyDone()) WalkOn(key);
    }

    void EndSteps()
    {
        heldKey = null;
        stepNode = -1;
    }

    void StartStep(InputAction direction)
    {
        var grid = Runtime.Paths.Grid;
        var way = Offset(direction);
        // Pressed again on the way, the same way: one tile more than the step under way.
        bool onward = way == heading && StepStillOurs();
        int from;
        if (onward) from = stepNode;
        else if (!grid.TryGetNode(Object.Position, out from)) return;
        var (x, y) = grid.CoordinatesOf(from);
        if (!IsOpen(grid, x + way.X, y + way.Y)) return;
        heldKey = direction;
        heading = way;
        pressedAt = Runtime.Clock.Time;
        Step(grid, x + way.X, y + way.Y, fresh: !onward);
    }

    void WalkOn(InputAction key)
    {
        var grid = Runtime.Paths.Grid;
        var (x, y) = grid.CoordinatesOf(stepNode);
        var wanted = Offset(key);
        (int X, int Y)? next = null;
        if (IsOpen(grid, x + heading.X, y + heading.Y)) next = heading;
        else if (wanted != heading && wanted != (-heading.X, -heading.Y) && IsOpen(grid, x + wanted.X, y + wanted.Y)) next = wanted;
        else
        {
            // A bend: the one way on that is not back.
            (int X, int Y) left = (-heading.Y, heading.X), right = (heading.Y, -heading.X);
            bool leftOpen = IsOpen(grid, x + left.X, y + left.Y), rightOpen = IsOpen(grid, x + right.X, y + right.Y);
            if (leftOpen != rightOpen) next = leftOpen ? left : right;
        }
        if (next is not { } way)
        {
            EndSteps();
            return;
        }
        heading = way;
        Step(grid, x + way.X, y + way.Y, fresh: false);
    }

    void Step(GridGraph grid, int x, int y, bool fresh)
    {
        stepNode = grid.IndexOf(x, y);
        var point = grid.NodePosition(stepNode);
        WalkTo(new Vector3(point.X, point.Y, 0f), fresh);
    }

    // The step's path is in hand and little of it is left.
    bool StepNearlyDone()
    {
        if (ai is null || ai.IsSearchPending) return false;
        if (!StepStillOurs())
        {
            EndSteps();
            return false;
        }
        return !ai.HasPath || ai.RemainingDistance <= AskAhead;
    }

    // Nothing else gave the agent a destination since the last step.
    bool StepStillOurs()
    {
        if (ai is null || stepNode < 0 || stepNode >= Runtime.Paths.Grid.NodeCount) return false;
        var target = Runtime.Paths.Grid.NodePosition(stepNode);
        return Vector2.Distance(new Vector2(ai.Destination.X, ai.Destination.Y), new Vector2(target.X, target.Y)) <= 1e-3f;
    }

    // A tile a tap could send the player to: ground the path grid can cross, no wall or barrel on it.
    bool IsOpen(GridGraph grid, int x, int y)
    {
        if (!grid.IsWalkable(x, y)) return false;
        var point = grid.NodePosition(x, y);
        return IsGround(new Vector2(point.X, point.Y));
    }

    static (int X, int Y) Offset(InputAction direction) => direction switch
    {
        InputAction.Up => (0, 1),
        InputAction.Down => (0, -1),
        InputAction.Left => (-1, 0),
        _ => (1, 0),
    };
}

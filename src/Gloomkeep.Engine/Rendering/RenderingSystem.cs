using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// The runtime's picture of the world: its cameras, sorting layers, the drawables, lights and animators that are
/// active and enabled, and the draw list the host draws from. After the late updates of each frame it advances the
/// animators and particle effects by the scaled frame time and rebuilds <see cref="DrawList"/>, so objects
/// destroyed in that frame are still drawn once, as the frame contract has it.
/// </summary>
public sealed class RenderingSystem : IFrameSystem
{
    readonly Runtime runtime;
    readonly List<ViewCamera> cameras = new();
    readonly List<Drawable> drawables = new();
    readonly List<ConeLight> lights = new();
    readonly List<FrameAnimator> animators = new();
    Func<SceneObject, bool> isUnderCanvas = HasScreenSpaceAncestor;
    long nextSequence = 1;

    public RenderingSystem(Runtime runtime) => this.runtime = runtime;

    public SortingLayerTable SortingLayers { get; } = new();

    /// <summary>The world as it stood after the late updates of the last frame (or the last <see cref="BuildDrawList"/>).</summary>
    public WorldDrawList DrawList { get; } = new();

    /// <summary>
    /// Whether each frame ends by rebuilding <see cref="DrawList"/> (the default). A headless run that never draws
    /// may switch it off; <see cref="BuildDrawList"/> still builds the list on demand.
    /// </summary>
    public bool BuildsDrawListEachFrame { get; set; } = true;

    /// <summary>The light of the darkened world under the lights; white (the default) leaves the world as drawn.</summary>
    public Color AmbientLight { get; set; } = Color.White;

    /// <summary>
    /// Whether an object belongs to the interface pass instead of the world. By default: the object or an
    /// ancestor carries a component that is an <see cref="IScreenSpaceRoot"/>.
    /// </summary>
    public Func<SceneObject, bool> IsUnderCanvas
    {
        get => isUnderCanvas;
        set => isUnderCanvas = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Active, enabled cameras in the order they became so.</summary>
    public IReadOnlyList<ViewCamera> Cameras => cameras;

    /// <summary>The earliest enabled camera marked main, or null.</summary>
    public ViewCamera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
                if (camera.IsMain) return camera;
            return null;
        }
    }

    public static bool HasScreenSpaceAncestor(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.GetComponent<IScreenSpaceRoot>() is not null) return true;
        return false;
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the world as it is now and returns it.</summary>
    public WorldDrawList BuildDrawList()
    {
        var list = DrawList;
        list.Begin(MainCamera, AmbientLight, runtime.Clock.FrameCount);
        var underCanvas = isUnderCanvas;
        foreach (var drawable in drawables)
        {
            var obj = drawable.Object;
            if (underCanvas(obj)) continue;
            if (!drawable.Describe(out var sprite)) continue;
            list.Add(new DrawItem(drawable.Kind, drawable, drawable.ResolveLayer(SortingLayers), drawable.OrderInLayer,
                obj.Position.Z, drawable.Sequence, sprite));
        }
        list.Sort();
        foreach (var light in lights)
        {
            if (underCanvas(light.Object)) continue;
            list.AddLight(light.Describe());
        }
        return list;
    }

    void IFrameSystem.AfterLateUpdate(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0; i < animators.Count; i++) animators[i].Advance(scaledDelta);
        for (int i = 0; i < drawables.Count; i++)
            if (drawables[i] is ParticleEffect effect) effect.Simulate(scaledDelta);
        if (BuildsDrawListEachFrame) BuildDrawList();
    }

    internal long NextSequence() => nextSequence++;

    internal void Register(Drawable drawable)
    {
        if (drawable.SlotIndex >= 0) return;
        drawable.SlotIndex = drawables.Count;
        drawables.Add(drawable);
    }

    internal void Unregister(Drawable drawable)
    {
        int slot = drawable.SlotIndex;
        if (slot < 0 || slot >= drawables.Count || drawables[slot] != drawable) return;
        // Order in this list does not matter (the draw list sorts), so the last one fills the gap.
        var last = drawables[^1];
        drawables[slot] = last;
        last.SlotIndex = slot;
        drawables.RemoveAt(drawables.Count - 1);
        drawable.SlotIndex = -1;
    }

    internal void Register(ViewCamera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Unregister(ViewCamera camera) => cameras.Remove(camera);

    internal void Register(ConeLight light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Unregister(ConeLight light) => lights.Remove(light);

    internal void Register(FrameAnimator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(FrameAnimator animator) => animators.Remove(animator);
}

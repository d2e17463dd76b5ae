using System.Runtime.InteropServices;
using Gloomkeep.Content.Light;
using Gloomkeep.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Desktop;

/// <summary>
/// The lights' triangles in world units with each corner's colour, kept on the graphics card and drawn in one
/// call through any camera. A light that has not changed since the last frame (a key's glow, the door; while the
/// walls stay) keeps the triangles it had; only the ones that moved are built again.
/// </summary>
sealed unsafe class LightMeshBuffer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Corner
    {
        public Vector2 Position;
        public uint Color;
    }

    const int CornerBytes = 12;

    // A light's triangles as last built, and what they were built for.
    sealed class Slot
    {
        public LightDraw Light;
        public bool Built;
        public readonly List<LightVertex> Triangles = new();
    }

    readonly List<Slot> slots = new();
    readonly List<LightBlocker> builtFor = new();
    // Lights whose room has been made (the slots before this index).
    int reserved;
    Corner[] corners = new Corner[4096];
    int count;
    uint vao, vbo;
    int capacity;
    Shader shader;
    int mvpLocation, tintLocation, hazeLocation;

    /// <summary>Corners (three a triangle) of the last <see cref="Update"/>.</summary>
    public int Count => count;

    /// <summary>Light meshes built again in the last <see cref="Update"/> (the rest were kept).</summary>
    public int Rebuilt { get; private set; }

    /// <summary>
    /// Gathers the triangles of the lights that reach into the world box <paramref name="visibleMin"/> to
    /// <paramref name="visibleMax"/>, building again only those that changed, and sends them to the card.
    /// </summary>
    public void Update(ReadOnlySpan<LightDraw> lights, ReadOnlySpan<LightBlocker> blockers, Vector2 visibleMin, Vector2 visibleMax)
    {
        bool wallsMoved = !blockers.SequenceEqual(CollectionsMarshal.AsSpan(builtFor));
        if (wallsMoved)
        {
            builtFor.Clear();
            builtFor.AddRange(blockers);
        }
        while (slots.Count < lights.Length) slots.Add(new Slot());
        Rebuilt = 0;
        // A new level (its walls) or new lights: room for them all now, so the frames after build into it.
        if (wallsMoved || lights.Length > reserved)
        {
            Reserve(lights, blockers, wallsMoved ? 0 : reserved);
            wallsMoved = false;
        }
        count = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            ref readonly var light = ref lights[i];
            var reach = new Vector2(light.Radius);
            if (light.Position.X + reach.X < visibleMin.X || light.Position.Y + reach.Y < visibleMin.Y
                || light.Position.X - reach.X > visibleMax.X || light.Position.Y - reach.Y > visibleMax.Y) continue;
            var slot = slots[i];
            if (!slot.Built || wallsMoved || !slot.Light.Equals(light))
            {
                slot.Triangles.Clear();
                LightMesh.Build(light, slot.Triangles, blockers);
                slot.Light = light;
                slot.Built = true;
                Rebuilt++;
            }
            Append(slot.Triangles, light.Color);
        }
        // Lights past the list's end are gone; their slots keep their lists for the next ones.
        for (int i = lights.Length; i < slots.Count; i++) slots[i].Built = false;
        Upload();
    }

    /// <summary>Corners made room for per light at the least: about the most a lamp here has (a cone has fewer).</summary>
    public const int LightRoom = 6144;

    /// <summary>Lights made room for beyond those the level starts with (a light switched on later).</summary>
    public const int SpareLights = 4;

    // Builds each light from the first one given where it stands and makes room for twice its corners (a light
    // moving among walls casts more shadow edges), a lamp's usual most at the least: the list's order may change,
    // so any light may come to any slot. Then room for all of them at once here and on the card.
    void Reserve(ReadOnlySpan<LightDraw> lights, ReadOnlySpan<LightBlocker> blockers, int first)
    {
        while (slots.Count < lights.Length + SpareLights) slots.Add(new Slot());
        for (int i = first; i < slots.Count; i++)
        {
            var slot = slots[i];
            slot.Triangles.Clear();
            slot.Built = false;
            if (i < lights.Length)
            {
                LightMesh.Build(lights[i], slot.Triangles, blockers);
                slot.Light = lights[i];
                slot.Built = true;
                Rebuilt++;
            }
            slot.Triangles.EnsureCapacity(Math.Max(2 * slot.Triangles.Count, LightRoom));
        }
        reserved = Math.Max(reserved, lights.Length + SpareLights);
        int room = 0;
        foreach (var slot in slots) room += slot.Triangles.Capacity;
        if (corners.Length < room) corners = new Corner[room];
        EnsureBuffers(room);
    }

    void Append(List<LightVertex> triangles, EngineColor tint)
    {
        if (corners.Length < count + triangles.Count) Array.Resize(ref corners, Math.Max(count + triangles.Count, corners.Length * 2));
        foreach (var vertex in CollectionsMarshal.AsSpan(triangles))
        {
            float b = vertex.Brightness;
            var c = ViewPainter.ToRaylib(new EngineColor(tint.R * b, tint.G * b, tint.B * b, 1f));
            corners[count++] = new Corner { Position = vertex.Position, Color = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24) };
        }
    }

    void Upload()
    {
        if (count == 0) return;
        EnsureBuffers(count);
        fixed (Corner* data = corners) Rlgl.UpdateVertexBuffer(vbo, data, count * CornerBytes, 0);
    }

    void EnsureBuffers(int needed)
    {
        if (shader.Id == 0)
        {
            shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
            tintLocation = Raylib.GetShaderLocation(shader, "tint");
            hazeLocation = Raylib.GetShaderLocation(shader, "hazeTint");
        }
        if (needed <= capacity) return;
        ReleaseBuffers();
        capacity = Math.Max(needed, capacity * 2);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * CornerBytes, true);
        uint position = (uint)Raylib.GetShaderLocationAttrib(shader, "position");
        uint color = (uint)Raylib.GetShaderLocationAttrib(shader, "color");
        const int glFloat = 0x1406, glUnsignedByte = 0x1401;
        Rlgl.SetVertexAttribute(position, 2, glFloat, false, CornerBytes, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(color, 4, glUnsignedByte, true, CornerBytes, 8);
        Rlgl.EnableVertexAttribute(color);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws the triangles into the current target through <paramref name="worldToView"/> (world units to the
    /// pixels of a view <paramref name="viewWidth"/> × <paramref name="viewHeight"/>, y up; the target may be
    /// that view at any resolution), each corner's colour times <paramref name="tint"/>; a target's second
    /// texture, if it has one, gets the colour times <paramref name="hazeTint"/> too. The caller sets the blending.
    /// </summary>
    public void Draw(in Matrix3x2 worldToView, int viewWidth, int viewHeight, float tint, float hazeTint)
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        float sx = 2f / viewWidth, sy = 2f / viewHeight;
        var m = worldToView;
        // Clip space straight from view pixels: the render target keeps raylib's bottom-up rows.
        var mvp = new Matrix4x4(
            sx * m.M11, sx * m.M21, 0f, sx * m.M31 - 1f,
            sy * m.M12, sy * m.M22, 0f, sy * m.M32 - 1f,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        var tints = new Vector4(tint, tint, tint, 1f);
        Rlgl.SetUniform(tintLocation, &tints, (int)ShaderUniformDataType.Vec4, 1);
        var hazes = new Vector4(hazeTint, hazeTint, hazeTint, 1f);
        Rlgl.SetUniform(hazeLocation, &hazes, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    void ReleaseBuffers()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vbo = vao = 0;
        capacity = 0;
    }

    public void Dispose()
    {
        ReleaseBuffers();
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }

    const string VertexShader = """
        #version 330
        in vec2 position;
        in vec4 color;
        uniform mat4 mvp;
        uniform vec4 tint;
        out vec4 shade;
        void main()
        {
            shade = color * tint;
            gl_Position = mvp * vec4(position, 0.0, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 shade;
        uniform vec4 hazeTint;
        layout(location = 0) out vec4 light;
        layout(location = 1) out vec4 haze;
        void main()
        {
            light = shade;
            haze = shade * hazeTint;
        }
        """;
}

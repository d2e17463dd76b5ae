using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.UI;

static class UiMath
{
    /// <summary>
    /// A scene object's local placement as a 2D map from its space to its parent's: scale, then turn, then move,
    /// the same composition as <see cref="SceneObject.TransformPoint"/> (depth is left out).
    /// </summary>
    public static Matrix3x2 LocalMatrix(SceneObject obj)
    {
        obj.GetComponent<RectLayout>()?.EnsureSynced();
        var scale = obj.LocalScale;
        var position = obj.LocalPosition;
        var matrix = Matrix3x2.CreateScale(scale.X, scale.Y);
        float rotation = obj.LocalRotation;
        if (rotation != 0f) matrix *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        matrix.M31 += position.X;
        matrix.M32 += position.Y;
        return matrix;
    }
}

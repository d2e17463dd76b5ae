using System.Runtime.CompilerServices;

namespace Gloomkeep.Content.Art;

/// <summary>Seeded noise for textures: the same seed gives the same stone on every machine and every run.</summary>
public static class ArtNoise
{
    /// <summary>A hash of a lattice point to [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [0, 1), one feature a unit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(Vector2 p, int seed)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        float fx = p.X - x, fy = p.Y - y;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(x, y, seed), b = Hash(x + 1, y, seed);
        float c = Hash(x, y + 1, seed), d = Hash(x + 1, y + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    /// <summary>Octaves of value noise, each twice as fine and half as strong: [0, 1), averaging about a half.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(Vector2 p, int seed, int octaves = 4)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(p, seed + i * 7919) * weight;
            total += weight;
            p = p * 2.03f + new Vector2(17.3f, 5.1f);
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>
    /// Cells around scattered points, one a unit: the distance to the nearest point and the gap to the second
    /// nearest (small along the borders between cells), and a number of the nearest point's own.
    /// </summary>
    public static (float Nearest, float Border, float Id) Cells(Vector2 p, int seed)
    {
        int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y);
        float first = float.MaxValue, second = float.MaxValue, id = 0f;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, y = cy + dy;
                var point = new Vector2(x + Hash(x, y, seed), y + Hash(x, y, seed + 1));
                float d = Vector2.Distance(p, point);
                if (d < first)
                {
                    second = first;
                    first = d;
                    id = Hash(x, y, seed + 2);
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        return (first, second - first, id);
    }
}

/*
 * Applies a 3x2 matrix to an engine vector by converting to System.Numerics and back.
 */
using System.Numerics;

namespace Kivora.Engine;

static class Vector2Ext
{
    public static Vector2 Transform(Vector2 p, Matrix3x2 m)
    {
        var v = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.x, p.y), m);
        return new Vector2(v.X, v.Y);
    }
}

using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public partial class Image
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector2[] s_fillPositions = new Vector2[4];
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector2[] s_fillUvs = new Vector2[4];

    /// <summary>Shows <see cref="FillAmount"/> of the sprite: cut along an axis, or swept around a corner or the centre.</summary>
    private void GenerateFilled(VertexHelper vh)
    {
        if (_fillAmount < 0.001f)
            return;
        var v = DrawingDimensions(_preserveAspect);
        var outer = ActiveSprite!.Uv;
        float tx0 = outer.X, ty0 = outer.Y, tx1 = outer.Z, ty1 = outer.W;
        Color32 color = Color;

        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            if (_fillMethod == FillMethod.Horizontal)
            {
                var fill = (tx1 - tx0) * _fillAmount;
                if (_fillOrigin == 1)
                {
                    v.X = v.Z - (v.Z - v.X) * _fillAmount;
                    tx0 = tx1 - fill;
                }
                else
                {
                    v.Z = v.X + (v.Z - v.X) * _fillAmount;
                    tx1 = tx0 + fill;
                }
            }
            else
            {
                var fill = (ty1 - ty0) * _fillAmount;
                if (_fillOrigin == 1)
                {
                    v.Y = v.W - (v.W - v.Y) * _fillAmount;
                    ty0 = ty1 - fill;
                }
                else
                {
                    v.W = v.Y + (v.W - v.Y) * _fillAmount;
                    ty1 = ty0 + fill;
                }
            }
        }

        SetQuad(s_fillPositions, v.X, v.Y, v.Z, v.W);
        SetQuad(s_fillUvs, tx0, ty0, tx1, ty1);

        if (_fillAmount < 1f && _fillMethod is not (FillMethod.Horizontal or FillMethod.Vertical))
        {
            switch (_fillMethod)
            {
                case FillMethod.Radial90:
                    if (RadialCut(s_fillPositions, s_fillUvs, _fillAmount, _fillClockwise, _fillOrigin))
                        AddQuad(vh, s_fillPositions, color, s_fillUvs);
                    return;
                case FillMethod.Radial180:
                    for (var side = 0; side < 2; side++)
                    {
                        float fx0, fx1, fy0, fy1;
                        if (_fillOrigin is 0 or 2)
                        {
                            (fy0, fy1) = (0f, 1f);
                            (fx0, fx1) = side == 0 ? (0f, 0.5f) : (0.5f, 1f);
                        }
                        else
                        {
                            (fx0, fx1) = (0f, 1f);
                            (fy0, fy1) = side == 0 ? (0.5f, 1f) : (0f, 0.5f);
                        }
                        SetPart(v, tx0, ty0, tx1, ty1, fx0, fy0, fx1, fy1);
                        var value = _fillClockwise ? _fillAmount * 2f - side : _fillAmount * 2f - (1 - side);
                        if (RadialCut(s_fillPositions, s_fillUvs, UiMath.Clamp01(value), _fillClockwise, (side + _fillOrigin + 3) % 4))
                            AddQuad(vh, s_fillPositions, color, s_fillUvs);
                    }
                    return;
                default:
                    for (var corner = 0; corner < 4; corner++)
                    {
                        var (fx0, fx1) = corner < 2 ? (0f, 0.5f) : (0.5f, 1f);
                        var (fy0, fy1) = corner is 0 or 3 ? (0f, 0.5f) : (0.5f, 1f);
                        SetPart(v, tx0, ty0, tx1, ty1, fx0, fy0, fx1, fy1);
                        var value = _fillClockwise
                            ? _fillAmount * 4f - (corner + _fillOrigin) % 4
                            : _fillAmount * 4f - (3 - (corner + _fillOrigin) % 4);
                        if (RadialCut(s_fillPositions, s_fillUvs, UiMath.Clamp01(value), _fillClockwise, (corner + 2) % 4))
                            AddQuad(vh, s_fillPositions, color, s_fillUvs);
                    }
                    return;
            }
        }
        AddQuad(vh, s_fillPositions, color, s_fillUvs);
    }

    /// <summary>Corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    private static void SetQuad(Vector2[] quad, float x0, float y0, float x1, float y1)
    {
        quad[0] = new Vector2(x0, y0);
        quad[1] = new Vector2(x0, y1);
        quad[2] = new Vector2(x1, y1);
        quad[3] = new Vector2(x1, y0);
    }

    /// <summary>A part of the drawn area given as fractions, with the matching texture coordinates.</summary>
    private static void SetPart(Vector4 v, float tx0, float ty0, float tx1, float ty1, float fx0, float fy0, float fx1, float fy1)
    {
        SetQuad(s_fillPositions, Lerp(v.X, v.Z, fx0), Lerp(v.Y, v.W, fy0), Lerp(v.X, v.Z, fx1), Lerp(v.Y, v.W, fy1));
        SetQuad(s_fillUvs, Lerp(tx0, tx1, fx0), Lerp(ty0, ty1, fy0), Lerp(tx0, tx1, fx1), Lerp(ty0, ty1, fy1));
    }

    private static void AddQuad(VertexHelper vh, Vector2[] positions, Color32 color, Vector2[] uvs)
    {
        var start = vh.CurrentVertCount;
        for (var i = 0; i < 4; i++)
            vh.AddVert(new Vector3(positions[i], 0f), color, uvs[i]);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Cuts a quad to the part swept from <paramref name="corner"/> by <paramref name="fill"/> of a right angle; false when nothing is left.</summary>
    private static bool RadialCut(Vector2[] positions, Vector2[] uvs, float fill, bool invert, int corner)
    {
        if (fill < 0.001f)
            return false;
        if ((corner & 1) == 1)
            invert = !invert;
        if (!invert && fill > 0.999f)
            return true;
        var angle = UiMath.Clamp01(fill);
        if (invert)
            angle = 1f - angle;
        angle *= MathF.PI / 2f;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        RadialCut(positions, cos, sin, invert, corner);
        RadialCut(uvs, cos, sin, invert, corner);
        return true;
    }

    private static void RadialCut(Vector2[] xy, float cos, float sin, bool invert, int corner)
    {
        var i0 = corner;
        var i1 = (corner + 1) % 4;
        var i2 = (corner + 2) % 4;
        var i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    xy[i1].X = Lerp(xy[i0].X, xy[i2].X, cos);
                    xy[i2].X = xy[i1].X;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    xy[i2].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
                    xy[i3].Y = xy[i2].Y;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }
            if (!invert)
                xy[i3].X = Lerp(xy[i0].X, xy[i2].X, cos);
            else
                xy[i1].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
        }
        else
        {
            if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    xy[i1].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
                    xy[i2].Y = xy[i1].Y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    xy[i2].X = Lerp(xy[i0].X, xy[i2].X, cos);
                    xy[i3].X = xy[i2].X;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }
            if (invert)
                xy[i3].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
            else
                xy[i1].X = Lerp(xy[i0].X, xy[i2].X, cos);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Exact capsule-against-triangle tests for the character's sweeps and overlaps. The general sweep iterates
/// support points for each triangle; a walking capsule meets dozens of terrain triangles per move, so the
/// closed form matters. Triangles count from both sides, as the general sweep's do.
/// </summary>
internal static class CapsuleTriangle
{
    const float Eps = 1e-7f;

    /// <summary>
    /// First contact of the capsule (segment s0–s1, radius r) moving along unit <paramref name="dir"/> with the
    /// triangle (a, b, c) within <paramref name="max"/>. False when it misses or already touches at the start.
    /// The normal points from the triangle towards the capsule; the point lies on the triangle.
    /// </summary>
    public static bool Sweep(Vector3 s0, Vector3 s1, float r, Vector3 dir, float max, Vector3 a, Vector3 b, Vector3 c,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f; normal = default; point = default;
        var seg = s1 - s0;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        bool near0 = true, near1 = true;
        if (nl > Eps)
        {
            n /= nl;
            // edges and corners lie in the plane: an end that stays farther than r from it on one side meets none of them
            float dn = Vector3.Dot(dir, n) * max;
            float a0 = Vector3.Dot(s0 - a, n), a1 = Vector3.Dot(s1 - a, n);
            float b0 = a0 + dn, b1 = a1 + dn;
            near0 = !(MathF.Min(a0, b0) > r || MathF.Max(a0, b0) < -r);
            near1 = !(MathF.Min(a1, b1) > r || MathF.Max(a1, b1) < -r);
            float lo = MathF.Min(MathF.Min(a0, a1), MathF.Min(b0, b1)), hi = MathF.Max(MathF.Max(a0, a1), MathF.Max(b0, b1));
            if (lo > r || hi < -r) return false;
        }
        if (Touches(s0, s1, r, a, b, c)) return false;
        float best = max; bool found = false;
        // an upright capsule covers only a disc of radius r around its axis seen from above: corners and edges
        // farther than that from the axis' path never meet it
        bool upright = seg.X == 0f && seg.Z == 0f;
        var p0 = new Vector2(s0.X, s0.Z); var p1 = p0 + new Vector2(dir.X, dir.Z) * max;
        float reach = (r + 1e-4f) * (r + 1e-4f);
        bool va = !upright || PointSegSq2(new Vector2(a.X, a.Z), p0, p1) <= reach;
        bool vb = !upright || PointSegSq2(new Vector2(b.X, b.Z), p0, p1) <= reach;
        bool vc = !upright || PointSegSq2(new Vector2(c.X, c.Z), p0, p1) <= reach;
        bool eab = va || vb || !upright || SegSegSq2(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), p0, p1) <= reach;
        bool ebc = vb || vc || !upright || SegSegSq2(new Vector2(b.X, b.Z), new Vector2(c.X, c.Z), p0, p1) <= reach;
        bool eca = vc || va || !upright || SegSegSq2(new Vector2(c.X, c.Z), new Vector2(a.X, a.Z), p0, p1) <= reach;
        // the capsule's ends against the face
        if (nl > Eps)
        {
            if (near0) FaceEnd(s0, r, dir, a, b, c, n, ref best, ref found, ref normal, ref point);
            if (near1) FaceEnd(s1, r, dir, a, b, c, n, ref best, ref found, ref normal, ref point);
        }
        // the capsule's ends against the edges and corners
        for (int k = 0; k < 2; k++)
        {
            if (!(k == 0 ? near0 : near1)) continue;
            var p = k == 0 ? s0 : s1;
            if (eab) EndEdge(p, r, dir, a, b, ref best, ref found, ref normal, ref point);
            if (ebc) EndEdge(p, r, dir, b, c, ref best, ref found, ref normal, ref point);
            if (eca) EndEdge(p, r, dir, c, a, ref best, ref found, ref normal, ref point);
            if (va) EndCorner(p, r, dir, a, ref best, ref found, ref normal, ref point);
            if (vb) EndCorner(p, r, dir, b, ref best, ref found, ref normal, ref point);
            if (vc) EndCorner(p, r, dir, c, ref best, ref found, ref normal, ref point);
        }
        if (seg.LengthSquared() > Eps)
        {
            // the capsule's side against the corners and the edges
            if (va) SideCorner(s0, s1, r, dir, a, ref best, ref found, ref normal, ref point);
            if (vb) SideCorner(s0, s1, r, dir, b, ref best, ref found, ref normal, ref point);
            if (vc) SideCorner(s0, s1, r, dir, c, ref best, ref found, ref normal, ref point);
            if (eab) SideEdge(s0, seg, r, dir, a, b, ref best, ref found, ref normal, ref point);
            if (ebc) SideEdge(s0, seg, r, dir, b, c, ref best, ref found, ref normal, ref point);
            if (eca) SideEdge(s0, seg, r, dir, c, a, ref best, ref found, ref normal, ref point);
        }
        if (!found) return false;
        distance = best;
        return true;
    }

    /// <summary>Whether the capsule touches or cuts the triangle (distance from its segment at most r).</summary>
    public static bool Touches(Vector3 s0, Vector3 s1, float r, Vector3 a, Vector3 b, Vector3 c)
    {
        // both ends beyond r on one side of the plane: the common case for a controller keeping its gap
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl > Eps)
        {
            float d0 = Vector3.Dot(s0 - a, n) / nl, d1 = Vector3.Dot(s1 - a, n) / nl;
            if ((d0 > r && d1 > r) || (d0 < -r && d1 < -r)) return false;
        }
        return DistanceSquared(s0, s1, a, b, c) <= r * r;
    }

    /// <summary>Squared distance between the segment and the triangle; 0 when the segment passes through it.</summary>
    public static float DistanceSquared(Vector3 s0, Vector3 s1, Vector3 a, Vector3 b, Vector3 c)
    {
        float best = SegSegSq(s0, s1, a, b);
        best = MathF.Min(best, SegSegSq(s0, s1, b, c));
        best = MathF.Min(best, SegSegSq(s0, s1, c, a));
        var n = Vector3.Cross(b - a, c - a);
        float nn = n.LengthSquared();
        if (nn < Eps * Eps) return best;
        float d0 = Vector3.Dot(s0 - a, n), d1 = Vector3.Dot(s1 - a, n);
        // the segment's ends over the face
        if (Inside(s0 - n * (d0 / nn), a, b, c, n)) best = MathF.Min(best, d0 * d0 / nn);
        if (Inside(s1 - n * (d1 / nn), a, b, c, n)) best = MathF.Min(best, d1 * d1 / nn);
        // through the face
        if ((d0 <= 0f && d1 >= 0f) || (d0 >= 0f && d1 <= 0f))
        {
            float den = d0 - d1;
            var x = MathF.Abs(den) > 0f ? s0 + (s1 - s0) * (d0 / den) : s0;
            if (Inside(x, a, b, c, n)) return 0f;
        }
        return best;
    }

    static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f
        && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;

    static void Take(float t, Vector3 nrm, Vector3 at, ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        if (!(t >= 0f) || t > best) return;
        best = t; found = true; normal = nrm; point = at;
    }

    static void FaceEnd(Vector3 p, float r, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, Vector3 n,
        ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        float s = Vector3.Dot(p - a, n);
        var side = s >= 0f ? n : -n;
        float gap = MathF.Abs(s) - r;
        float closing = -Vector3.Dot(dir, side);
        if (gap < 0f || closing <= Eps) return;
        float t = gap / closing;
        if (t > best) return;
        var q = p + dir * t - side * r;
        if (!Inside(q, a, b, c, n)) return;
        Take(t, side, q, ref best, ref found, ref normal, ref point);
    }

    static void EndEdge(Vector3 p, float r, Vector3 dir, Vector3 e0, Vector3 e1,
        ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        if (!RayCylinder(p, dir, e0, e1, r, best, out float t, out float u)) return;
        var on = e0 + (e1 - e0) * u;
        Take(t, (p + dir * t - on) / r, on, ref best, ref found, ref normal, ref point);
    }

    static void EndCorner(Vector3 p, float r, Vector3 dir, Vector3 v,
        ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        var oc = p - v;
        float bq = Vector3.Dot(oc, dir), cq = Vector3.Dot(oc, oc) - r * r;
        float h = bq * bq - cq;
        if (cq < 0f || bq >= 0f || h < 0f) return;
        float t = -bq - MathF.Sqrt(h);
        if (t > best) return;
        Take(t, (p + dir * t - v) / r, v, ref best, ref found, ref normal, ref point);
    }

    static void SideCorner(Vector3 s0, Vector3 s1, float r, Vector3 dir, Vector3 v,
        ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        // the corner moving the other way into the capsule's cylinder
        if (!RayCylinder(v, -dir, s0, s1, r, best, out float t, out float u)) return;
        var axis = s0 + (s1 - s0) * u + dir * t;
        Take(t, (axis - v) / r, v, ref best, ref found, ref normal, ref point);
    }

    static void SideEdge(Vector3 s0, Vector3 seg, float r, Vector3 dir, Vector3 e0, Vector3 e1,
        ref float best, ref bool found, ref Vector3 normal, ref Vector3 point)
    {
        var e = e1 - e0;
        var m = Vector3.Cross(e, seg);
        float ml = m.Length();
        if (ml < 1e-6f * MathF.Sqrt(e.LengthSquared() * seg.LengthSquared()) || ml < Eps) return; // parallel: ends and corners cover it
        m /= ml;
        float s = Vector3.Dot(s0 - e0, m);
        var side = s >= 0f ? m : -m;
        float gap = MathF.Abs(s) - r;
        float closing = -Vector3.Dot(dir, side);
        if (gap < 0f || closing <= Eps) return;
        float t = gap / closing;
        if (t > best) return;
        // where the two lines pass closest at that moment: e0 + α e and (s0 + t dir) + β seg
        var w = s0 + dir * t - e0;
        float ee = Vector3.Dot(e, e), es = Vector3.Dot(e, seg), ss = Vector3.Dot(seg, seg);
        float we = Vector3.Dot(w, e), ws = Vector3.Dot(w, seg);
        float det = ee * ss - es * es;
        if (det <= Eps) return;
        float alpha = (we * ss - ws * es) / det;
        float beta = (we * es - ws * ee) / det;
        if (alpha < 0f || alpha > 1f || beta < 0f || beta > 1f) return;
        Take(t, side, e0 + e * alpha, ref best, ref found, ref normal, ref point);
    }

    /// <summary>A ray from outside against the side of the cylinder of radius r around a–b (caps excluded).</summary>
    static bool RayCylinder(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float max, out float t, out float u)
    {
        t = 0f; u = 0f;
        var ba = b - a; var oc = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoc = Vector3.Dot(ba, oc);
        if (baba < Eps) return false;
        float k2 = baba - bard * bard;
        if (k2 < 1e-9f * baba) return false; // along the axis: the ends answer
        float k1 = baba * Vector3.Dot(oc, d) - baoc * bard;
        float k0 = baba * Vector3.Dot(oc, oc) - baoc * baoc - r * r * baba;
        if (k0 < 0f || k1 >= 0f) return false; // inside the infinite cylinder, or moving away from it
        float h = k1 * k1 - k2 * k0;
        if (h < 0f) return false;
        t = (-k1 - MathF.Sqrt(h)) / k2;
        if (t < 0f || t > max) return false;
        float y = baoc + t * bard;
        if (y < 0f || y > baba) return false;
        u = y / baba;
        return true;
    }

    static float PointSegSq2(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l > Eps ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return (a + ab * t - p).LengthSquared();
    }

    static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Squared distance between two segments in the plane; 0 when they cross.</summary>
    static float SegSegSq2(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        var da = a1 - a0; var db = b1 - b0;
        float d1 = Cross2(da, b0 - a0), d2 = Cross2(da, b1 - a0), d3 = Cross2(db, a0 - b0), d4 = Cross2(db, a1 - b0);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f))) return 0f;
        return MathF.Min(MathF.Min(PointSegSq2(a0, b0, b1), PointSegSq2(a1, b0, b1)), MathF.Min(PointSegSq2(b0, a0, a1), PointSegSq2(b1, a0, a1)));
    }

    /// <summary>Squared distance between segments p0–p1 and q0–q1.</summary>
    static float SegSegSq(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        var d1 = p1 - p0; var d2 = q1 - q0; var rr = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, rr);
        float s, t;
        if (a <= Eps && e <= Eps) return rr.LengthSquared();
        if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, rr);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float den = a * e - b * b;
                s = den > Eps ? Math.Clamp((b * f - c * e) / den, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p0 + d1 * s - (q0 + d2 * t)).LengthSquared();
    }
}

using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// Shares a body's mass among its wheels so that the wheels' loads balance about the centre of mass:
/// the smallest loads w with Σw = m, Σw·x = 0 and Σw·z = 0 (x, z the wheels' places around the centre
/// of mass). Wheels on one line, or a single wheel, share the mass equally.
/// </summary>
internal static class SprungMass
{
    public static void Distribute(List<WheelCollider> wheels, List<Vector2> places, List<int> group, float mass)
    {
        int n = group.Count;
        if (n == 0) return;
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var p = places[group[i]];
            sx += p.X; sz += p.Y;
            sxx += p.X * p.X; sxz += p.X * p.Y; szz += p.Y * p.Y;
        }
        // Solve (A Aᵀ) λ = b for the normal equations of w = Aᵀ λ, with A's rows (1, x, z).
        double a00 = n, a01 = sx, a02 = sz, a11 = sxx, a12 = sxz, a22 = szz;
        double det = a00 * (a11 * a22 - a12 * a12) - a01 * (a01 * a22 - a12 * a02) + a02 * (a01 * a12 - a11 * a02);
        bool solved = false;
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, Math.Abs(a11 * a22)))
        {
            // First column of the inverse, since b = (m, 0, 0).
            double i00 = (a11 * a22 - a12 * a12) / det;
            double i10 = -(a01 * a22 - a12 * a02) / det;
            double i20 = (a01 * a12 - a11 * a02) / det;
            double l0 = i00 * mass, l1 = i10 * mass, l2 = i20 * mass;
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                var p = places[group[i]];
                double w = Math.Max(0, l0 + l1 * p.X + l2 * p.Y);
                wheels[group[i]].sprungMass = (float)w;
                sum += w;
            }
            if (sum > 1e-9)
            {
                for (int i = 0; i < n; i++) wheels[group[i]].sprungMass *= (float)(mass / sum);
                solved = true;
            }
        }
        if (!solved)
            for (int i = 0; i < n; i++) wheels[group[i]].sprungMass = mass / n;
    }
}

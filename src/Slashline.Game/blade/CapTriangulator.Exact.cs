// The last pass of the cap's triangulation: the grid decides the triangulation's shape robustly,
// but its snapped points can disagree with the rim as given on which diagonal of a nearly
// cocircular or nearly flat pair is the Delaunay one. Here the caller's own coordinates decide,
// by exact orientation and in-circle tests, so the cap is the constrained Delaunay triangulation
// of the rim itself wherever that triangulation has no triangle flat or turned in three dimensions.
using System.Numerics;

namespace Kestrivane;

internal sealed partial class CapTriangulator
{
    /// <summary>
    /// Turns over every inner edge that is not Delaunay in (<paramref name="x"/>, <paramref name="y"/>)
    /// where both new triangles turn left there and are sound for the caller, until none is left.
    /// </summary>
    private void DelaunayInCallerCoordinates(double[] x, double[] y, Func<int, int, bool>? avoid)
    {
        fill.Clear();
        for (int t = 0; t < tcount; t++)
            if (region[t] > 0) fill.Enqueue(t);
        // Each flip lowers the points' lifted surface, so the flips end; the budget only bounds
        // the work should the caller's tests disagree with each other.
        int budget = 16 * tcount + 64;
        while (fill.Count > 0 && --budget > 0)
        {
            int t = fill.Dequeue();
            int i = 3 * t;
            for (int e = 0; e < 3; e++)
            {
                if (tc[i + e]) continue;
                int u = tn[i + e];
                if (u < 0 || region[u] != region[t]) continue;
                int p = tv[i + e], q = tv[i + Plus1(e)], c = tv[i + Plus2(e)];
                int d = tv[3 * u + Plus2(EdgeTo(u, t))];
                if (!Known(p) || !Known(q) || !Known(c) || !Known(d)) continue;
                int P = vid[p], Q = vid[q], C = vid[c], D = vid[d];
                // Most edges are plainly Delaunay: the in-circle test first.
                if (!ExactInCircle(x, y, P, Q, C, D)) continue;
                if (ExactOrient(x, y, P, Q, C) <= 0 || ExactOrient(x, y, Q, P, D) <= 0) continue;
                if (ExactOrient(x, y, P, D, C) <= 0 || ExactOrient(x, y, D, Q, C) <= 0) continue;
                if (flatIn3DNow != null && (flatIn3DNow(P, D, C) || flatIn3DNow(D, Q, C))) continue;
                if (avoid != null && avoid(C, D)) continue;
                Flip(t, e);
                fill.Enqueue(t);
                fill.Enqueue(u);
                break;
            }
        }
    }

    /// <summary>The sign of twice the area of a, b, c: positive when they turn left; exact.</summary>
    internal static int ExactOrient(double[] x, double[] y, int a, int b, int c)
    {
        double l = (x[b] - x[a]) * (y[c] - y[a]), r = (y[b] - y[a]) * (x[c] - x[a]);
        double det = l - r;
        // The rounding of the differences and products is within this of the sum of their sizes.
        if (Math.Abs(det) > 3.3306690738754716e-16 * (Math.Abs(l) + Math.Abs(r))) return Math.Sign(det);
        int e = MinExponent([x[a], y[a], x[b], y[b], x[c], y[c]]);
        // Points from floats are integers of a few dozen bits over their lowest set bit: Int128
        // holds the products of their differences when they are under 2^62.
        if (Fits([x[a], y[a], x[b], y[b], x[c], y[c]], e, 61))
        {
            long iax = Small(x[a], e), iay = Small(y[a], e), ibx = Small(x[b], e), iby = Small(y[b], e), icx = Small(x[c], e), icy = Small(y[c], e);
            var det128 = (Int128)(ibx - iax) * (icy - iay) - (Int128)(iby - iay) * (icx - iax);
            return det128 > 0 ? 1 : det128 < 0 ? -1 : 0;
        }
        BigInteger ax = Big(x[a], e), ay = Big(y[a], e), bx = Big(x[b], e), by = Big(y[b], e), cx = Big(x[c], e), cy = Big(y[c], e);
        return ((bx - ax) * (cy - ay) - (by - ay) * (cx - ax)).Sign;
    }

    /// <summary>Whether d lies strictly inside the circle through the left-turning a, b, c; exact.</summary>
    internal static bool ExactInCircle(double[] x, double[] y, int a, int b, int c, int d)
    {
        double adx = x[a] - x[d], ady = y[a] - y[d], bdx = x[b] - x[d], bdy = y[b] - y[d], cdx = x[c] - x[d], cdy = y[c] - y[d];
        double alift = adx * adx + ady * ady, blift = bdx * bdx + bdy * bdy, clift = cdx * cdx + cdy * cdy;
        double fast = alift * (bdx * cdy - cdx * bdy) + blift * (cdx * ady - adx * cdy) + clift * (adx * bdy - bdx * ady);
        double permanent = alift * (Math.Abs(bdx * cdy) + Math.Abs(cdx * bdy))
                         + blift * (Math.Abs(cdx * ady) + Math.Abs(adx * cdy))
                         + clift * (Math.Abs(adx * bdy) + Math.Abs(bdx * ady));
        double bound = 1.2e-15 * permanent;
        if (fast > bound) return true;
        if (fast < -bound) return false;
        int e = MinExponent([x[a], y[a], x[b], y[b], x[c], y[c], x[d], y[d]]);
        // Differences under 2^30: lifts and crosses under 2^61, their products' sum under 2^124.
        if (Fits([x[a], y[a], x[b], y[b], x[c], y[c], x[d], y[d]], e, 29))
        {
            long idx = Small(x[d], e), idy = Small(y[d], e);
            long iax = Small(x[a], e) - idx, iay = Small(y[a], e) - idy;
            long ibx = Small(x[b], e) - idx, iby = Small(y[b], e) - idy;
            long icx = Small(x[c], e) - idx, icy = Small(y[c], e) - idy;
            var det128 = (Int128)(iax * iax + iay * iay) * (ibx * icy - icx * iby)
                       + (Int128)(ibx * ibx + iby * iby) * (icx * iay - iax * icy)
                       + (Int128)(icx * icx + icy * icy) * (iax * iby - ibx * iay);
            return det128 > 0;
        }
        BigInteger dx = Big(x[d], e), dy = Big(y[d], e);
        BigInteger ax = Big(x[a], e) - dx, ay = Big(y[a], e) - dy;
        BigInteger bx = Big(x[b], e) - dx, by = Big(y[b], e) - dy;
        BigInteger cx = Big(x[c], e) - dx, cy = Big(y[c], e) - dy;
        var det = (ax * ax + ay * ay) * (bx * cy - cx * by)
                + (bx * bx + by * by) * (cx * ay - ax * cy)
                + (cx * cx + cy * cy) * (ax * by - bx * ay);
        return det.Sign > 0;
    }

    // A finite double is m * 2^e with an integer m of at most 53 bits: over the smallest e (with
    // m's trailing zeros counted into e) of a test's coordinates, every one of them is an integer,
    // and the test is done in integers.

    private static int MinExponent(ReadOnlySpan<double> values)
    {
        int min = int.MaxValue;
        foreach (double v in values)
            if (v != 0)
            {
                var (m, e) = Decompose(v);
                min = Math.Min(min, e + BitOperations.TrailingZeroCount(Math.Abs(m)));
            }
        return min == int.MaxValue ? 0 : min;
    }

    /// <summary>Whether every value over 2^<paramref name="exponent"/> is an integer of at most <paramref name="bits"/> bits beside its sign.</summary>
    private static bool Fits(ReadOnlySpan<double> values, int exponent, int bits)
    {
        foreach (double v in values)
            if (v != 0 && Math.Abs(Math.ScaleB(v, -exponent)) >= Math.ScaleB(1.0, bits)) return false;
        return true;
    }

    private static long Small(double v, int exponent) => (long)Math.ScaleB(v, -exponent);

    private static BigInteger Big(double v, int exponent)
    {
        if (v == 0) return BigInteger.Zero;
        var (mantissa, e) = Decompose(v);
        return (BigInteger)mantissa << (e - exponent);
    }

    private static (long mantissa, int exponent) Decompose(double v)
    {
        long bits = BitConverter.DoubleToInt64Bits(v);
        int exp = (int)((bits >> 52) & 0x7FF);
        long man = bits & 0xFFFFFFFFFFFFFL;
        if (exp == 0) exp = 1; else man |= 1L << 52;
        return (bits < 0 ? -man : man, exp - 1075);
    }
}

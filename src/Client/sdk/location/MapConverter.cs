namespace AMapLocationHelper;

/// <summary>
/// Converts coordinates (degrees) between WGS-84 (satellite positions), GCJ-02 (the offset datum of Chinese map
/// services) and BD-09 (a further offset of GCJ-02), and measures great-circle distances. Points outside China are
/// never offset.
/// </summary>
public static class MapConverter
{
    public const double PI = 3.141592653589793;
    public const double X_PI = PI * 3000.0 / 180.0;

    // The Krasovsky 1940 ellipsoid: semi-major axis, eccentricity squared, and a * (1 - ee).
    private const double A = 6378245.0;
    private const double EE = 0.006693421622965943;
    private const double AOneMinusEE = 6335552.717000426;
    private const double EarthRadius = 6371000.0;

    public static bool OutOfChina(double wgLat, double wgLon) =>
        wgLon < 72.004 || wgLon > 137.8347 || wgLat < 0.8293 || wgLat > 55.8271;

    public static void WGS84ToGCJ02(double wgLat, double wgLon, out double mgLat, out double mgLon)
    {
        if (OutOfChina(wgLat, wgLon))
        {
            (mgLat, mgLon) = (wgLat, wgLon);
            return;
        }
        Delta(wgLat, wgLon, out double dLat, out double dLon);
        (mgLat, mgLon) = (wgLat + dLat, wgLon + dLon);
    }

    /// <summary>The one-step inverse of <see cref="WGS84ToGCJ02"/> (off by a few metres).</summary>
    public static void GCJ02ToWGS84(double mgLat, double mgLon, out double wgLat, out double wgLon)
    {
        if (OutOfChina(mgLat, mgLon))
        {
            (wgLat, wgLon) = (mgLat, mgLon);
            return;
        }
        Delta(mgLat, mgLon, out double dLat, out double dLon);
        (wgLat, wgLon) = (mgLat - dLat, mgLon - dLon);
    }

    /// <summary>The inverse by bisection: at most 31 rounds, stopping within 0.000001 degree; the last midpoint.</summary>
    public static void GCJ02ToWGS84Exact(double mgLat, double mgLon, out double wgLat, out double wgLon)
    {
        const double InitDelta = 0.01, Threshold = 0.000001;
        double mLat = mgLat - InitDelta, mLon = mgLon - InitDelta;
        double pLat = mgLat + InitDelta, pLon = mgLon + InitDelta;
        wgLat = mgLat;
        wgLon = mgLon;
        for (int i = 0; i < 31; i++)
        {
            wgLat = (mLat + pLat) / 2;
            wgLon = (mLon + pLon) / 2;
            WGS84ToGCJ02(wgLat, wgLon, out double tmpLat, out double tmpLon);
            double dLat = tmpLat - mgLat, dLon = tmpLon - mgLon;
            if (Math.Abs(dLat) < Threshold && Math.Abs(dLon) < Threshold)
                return;
            if (dLat > 0)
                pLat = wgLat;
            else
                mLat = wgLat;
            if (dLon > 0)
                pLon = wgLon;
            else
                mLon = wgLon;
        }
    }

    public static void BD09ToGCJ02(double bdLat, double bdLon, out double mgLat, out double mgLon)
    {
        double x = bdLon - 0.0065, y = bdLat - 0.006;
        double z = Math.Sqrt(x * x + y * y) - 0.00002 * Math.Sin(y * X_PI);
        double theta = Math.Atan2(y, x) - 0.000003 * Math.Cos(x * X_PI);
        mgLon = z * Math.Cos(theta);
        mgLat = z * Math.Sin(theta);
    }

    public static void GCJ02ToBD09(double mgLat, double mgLon, out double bdLat, out double bdLon)
    {
        double x = mgLon, y = mgLat;
        double z = Math.Sqrt(x * x + y * y) + 0.00002 * Math.Sin(y * X_PI);
        double theta = Math.Atan2(y, x) + 0.000003 * Math.Cos(x * X_PI);
        bdLon = z * Math.Cos(theta) + 0.0065;
        bdLat = z * Math.Sin(theta) + 0.006;
    }

    public static void WGS84ToBD09(double wgLat, double wgLon, out double bdLat, out double bdLon)
    {
        WGS84ToGCJ02(wgLat, wgLon, out double mgLat, out double mgLon);
        GCJ02ToBD09(mgLat, mgLon, out bdLat, out bdLon);
    }

    public static void BD09ToWGS84(double bdLat, double bdLon, out double wgLat, out double wgLon)
    {
        BD09ToGCJ02(bdLat, bdLon, out double mgLat, out double mgLon);
        GCJ02ToWGS84(mgLat, mgLon, out wgLat, out wgLon);
    }

    /// <summary>The great-circle distance in metres; the cosine is clamped so a point to itself is 0.</summary>
    public static double Distance(double LatA, double LonA, double LatB, double LonB)
    {
        double pA = LatA * PI / 180, pB = LatB * PI / 180, lA = LonA * PI / 180, lB = LonB * PI / 180;
        double k = Math.Sin(pA) * Math.Sin(pB) + Math.Cos(pA) * Math.Cos(pB) * Math.Cos(lA - lB);
        k = Math.Max(Math.Min(k, 1), -1);
        return Math.Acos(k) * EarthRadius;
    }

    internal static void Delta(double Lat, double Lon, out double dLat, out double dLon)
    {
        double x = Lon - 105.0, y = Lat - 35.0;
        dLat = TransformLat(x, y);
        dLon = TransformLon(x, y);
        double radLat = Lat / 180.0 * PI;
        double magic = Math.Sin(radLat);
        magic = 1 - EE * magic * magic;
        double sqrtMagic = Math.Sqrt(magic);
        dLat = dLat * 180.0 / (AOneMinusEE / (magic * sqrtMagic) * PI);
        dLon = dLon * 180.0 / (A / sqrtMagic * Math.Cos(radLat) * PI);
    }

    internal static double TransformLat(double x, double y)
    {
        double ret = -100.0 + 2.0 * x + 3.0 * y + 0.2 * y * y + 0.1 * x * y + 0.2 * Math.Sqrt(Math.Abs(x));
        ret += (20.0 * Math.Sin(6.0 * x * PI) + 20.0 * Math.Sin(2.0 * x * PI)) * 2.0 / 3.0;
        ret += (20.0 * Math.Sin(y * PI) + 40.0 * Math.Sin(y / 3.0 * PI)) * 2.0 / 3.0;
        ret += (160.0 * Math.Sin(y / 12.0 * PI) + 320 * Math.Sin(y * PI / 30.0)) * 2.0 / 3.0;
        return ret;
    }

    internal static double TransformLon(double x, double y)
    {
        double ret = 300.0 + x + 2.0 * y + 0.1 * x * x + 0.1 * x * y + 0.1 * Math.Sqrt(Math.Abs(x));
        ret += (20.0 * Math.Sin(6.0 * x * PI) + 20.0 * Math.Sin(2.0 * x * PI)) * 2.0 / 3.0;
        ret += (20.0 * Math.Sin(x * PI) + 40.0 * Math.Sin(x / 3.0 * PI)) * 2.0 / 3.0;
        ret += (150.0 * Math.Sin(x / 12.0 * PI) + 300.0 * Math.Sin(x / 30.0 * PI)) * 2.0 / 3.0;
        return ret;
    }
}

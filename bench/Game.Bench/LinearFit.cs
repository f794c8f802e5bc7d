/*
 * Fits y = intercept + slope * x in two passes: the first sums squared deviations from the means,
 * and the second sums the squared residuals that give the slope's error and R squared.
 */
namespace Game.Bench;

/// <summary>An ordinary least-squares line through points, with the standard error of its slope.</summary>
public readonly record struct LinearFit(double Slope, double Intercept, double SlopeError, double RSquared)
{
    public static LinearFit Of(double[] x, double[] y)
    {
        if (x.Length != y.Length || x.Length < 3) throw new ArgumentException("A fit needs at least three points, as many x as y.", nameof(y));
        var n = x.Length;
        var meanX = x.Average();
        var meanY = y.Average();
        double sxx = 0, sxy = 0, syy = 0;
        for (var i = 0; i < n; i++)
        {
            sxx += (x[i] - meanX) * (x[i] - meanX);
            sxy += (x[i] - meanX) * (y[i] - meanY);
            syy += (y[i] - meanY) * (y[i] - meanY);
        }
        var slope = sxy / sxx;
        var intercept = meanY - slope * meanX;
        var residual = 0.0;
        for (var i = 0; i < n; i++)
        {
            var error = y[i] - (intercept + slope * x[i]);
            residual += error * error;
        }
        // Two fitted parameters leave n - 2 degrees of freedom; the three-point minimum keeps that
        // divisor at 1 or more.
        var slopeError = Math.Sqrt(residual / (n - 2) / sxx);
        // A constant y would divide by zero here, so it counts as fully explained.
        var rSquared = syy == 0 ? 1 : 1 - residual / syy;
        return new LinearFit(slope, intercept, slopeError, rSquared);
    }
}

namespace TessaroCore.Data;

/// <summary>The band of solve rates of a difficulty: LowerLimit &lt; rate &lt;= UpperLimit.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SolveRateAttribute : Attribute
{
    /// <summary>Makes a band.</summary>
    /// <exception cref="ArgumentException">Not 0 &lt;= lowerLimit &lt; upperLimit &lt;= 1.</exception>
    public SolveRateAttribute(double upperLimit, double lowerLimit)
    {
        if (!(0.0 <= lowerLimit && lowerLimit < upperLimit && upperLimit <= 1.0))
        {
            throw new ArgumentException();
        }
        UpperLimit = upperLimit;
        LowerLimit = lowerLimit;
    }

    /// <summary>Highest rate of the band (inclusive).</summary>
    public double UpperLimit { get; }

    /// <summary>Lowest rate of the band (exclusive).</summary>
    public double LowerLimit { get; }
}

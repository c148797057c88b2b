namespace VarnokPuzzle.Touch;

public sealed partial class TouchAssistant
{
    /// <summary>Where a point lies inside its cell, from the cell's centre, in tile units.</summary>
    public readonly struct Difference
    {
        /// <summary>Creates the offset.</summary>
        public Difference(double x, double y)
        {
            X = x;
            Y = y;
        }

        /// <summary>Across, in [-0.5, 0.5).</summary>
        public double X { get; }

        /// <summary>Down, in [-0.5, 0.5).</summary>
        public double Y { get; }
    }
}

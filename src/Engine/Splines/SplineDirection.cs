namespace Engine.Splines;

/// <summary>Which way a follower travels along its path.</summary>
public enum SplineDirection
{
    /// <summary>From percent 0 towards 1.</summary>
    Forward,

    /// <summary>From percent 1 towards 0.</summary>
    Backward,
}

/*
 * Compares vectors by distance within a tolerance; the constant hash keeps near-equal vectors in
 * one bucket.
 */
using System.Numerics;

namespace Resort.Game.Tests.Support;

/// <summary>Vectors equal to within a distance.</summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}

using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Pairs of objects compared by identity. The contact books of a step are looked up a few hundred times a step;
/// the default comparer of a tuple goes through each member's default comparer, several times as slow.
/// </summary>
internal sealed class ReferencePairs<TA, TB> : IEqualityComparer<(TA, TB)> where TA : class where TB : class
{
    public static readonly ReferencePairs<TA, TB> Instance = new();

    public bool Equals((TA, TB) x, (TA, TB) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

    public int GetHashCode((TA, TB) pair) => HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
}

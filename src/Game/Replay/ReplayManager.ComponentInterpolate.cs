public sealed partial class ReplayManager
{
    /// <summary>A component's sample, element by element; the result has the first sample's length.</summary>
    public sealed class ComponentInterpolate : ValueInterpolate<ReplayValue[]>
    {
        internal static readonly ComponentInterpolate Shared = new();

        private readonly ObjectInterpolate _objectInterpolate = ObjectInterpolate.Shared;

        public override ReplayValue[] Interpolate(ReplayValue[] prevA, ReplayValue[] A, ReplayValue[] B, ReplayValue[] nextB, float t)
        {
            var result = new ReplayValue[A.Length];
            for (int i = 0; i < A.Length; i++)
            {
                // The four-point blend is only chosen when the neighbours match A; B may still differ.
                result[i] = i < B.Length && B[i].Kind == A[i].Kind
                    ? _objectInterpolate.Interpolate(prevA[i], A[i], B[i], nextB[i], t)
                    : A[i];
            }
            return result;
        }

        public override ReplayValue[] Interpolate(ReplayValue[] A, ReplayValue[] B, float t)
        {
            var result = new ReplayValue[A.Length];
            for (int i = 0; i < A.Length; i++)
                result[i] = i < B.Length ? _objectInterpolate.Interpolate(A[i], B[i], t) : A[i];
            return result;
        }

        /// <summary>
        /// The blend of A and B (four-point when both neighbours are given) written into reuse when it has A's
        /// length, else into a new array; playback calls it every tick, so it allocates only while it warms up.
        /// </summary>
        internal ReplayValue[] InterpolateInto(ReplayValue[]? reuse, ReplayValue[]? prevA, ReplayValue[] A, ReplayValue[] B, ReplayValue[]? nextB, float t)
        {
            var result = reuse is not null && reuse.Length == A.Length ? reuse : new ReplayValue[A.Length];
            bool fourPoint = prevA is not null && nextB is not null;
            for (int i = 0; i < A.Length; i++)
            {
                if (fourPoint)
                    result[i] = i < B.Length && B[i].Kind == A[i].Kind ? _objectInterpolate.Interpolate(prevA![i], A[i], B[i], nextB![i], t) : A[i];
                else
                    result[i] = i < B.Length ? _objectInterpolate.Interpolate(A[i], B[i], t) : A[i];
            }
            return result;
        }

        /// <summary>Whether a neighbour's sample can shape the curve: at least as long as A's and of the same kinds.</summary>
        internal static bool Matches(ReplayValue[] A, ReplayValue[]? neighbour)
        {
            if (neighbour is null || neighbour.Length < A.Length) return false;
            for (int i = 0; i < A.Length; i++)
                if (neighbour[i].Kind != A[i].Kind) return false;
            return true;
        }
    }
}

public sealed partial class ReplayManager
{
    /// <summary>One object's record: every component of A, blended with B's sample of it when B has one.</summary>
    public sealed class ObjectDataInerpolate : ValueInterpolate<ObjectData>
    {
        internal static readonly ObjectDataInerpolate Shared = new();

        private readonly ComponentInterpolate _componentInterpolate = ComponentInterpolate.Shared;

        public override ObjectData Interpolate(ObjectData prevA, ObjectData A, ObjectData B, ObjectData nextB, float t)
        {
            var data = new OrderedDictionary<int, ReplayValue[]>(A.data.Count);
            foreach (var (component, sample) in A.data)
            {
                data.Add(component, B.data.TryGetValue(component, out var b)
                    ? _componentInterpolate.Interpolate(prevA.data[component], sample, b, nextB.data[component], t)
                    : sample);
            }
            return new ObjectData { id = A.id, templateId = A.templateId, disconnected = false, data = data };
        }

        public override ObjectData Interpolate(ObjectData A, ObjectData B, float t)
        {
            var data = new OrderedDictionary<int, ReplayValue[]>(A.data.Count);
            foreach (var (component, sample) in A.data)
                data.Add(component, B.data.TryGetValue(component, out var b) ? _componentInterpolate.Interpolate(sample, b, t) : sample);
            return new ObjectData { id = A.id, templateId = A.templateId, disconnected = false, data = data };
        }

        /// <summary>
        /// As the blends above (four-point when p and n are given), with the result's map and samples taken from
        /// into and refilled in place, so a playback tick allocates nothing once it has run.
        /// </summary>
        internal ObjectData InterpolateInto(OrderedDictionary<int, ReplayValue[]> into, ObjectData? p, ObjectData A, ObjectData B, ObjectData? n, float t)
        {
            int count = 0;
            foreach (var (component, sample) in A.data)
            {
                ReplayValue[]? reuse = null;
                if (count < into.Count)
                {
                    var held = into.GetAt(count);
                    if (held.Key == component) reuse = held.Value;
                }
                // Every array in into is its own, never the recording's: the next call writes over it.
                ReplayValue[] value;
                if (B.data.TryGetValue(component, out var b))
                    value = _componentInterpolate.InterpolateInto(reuse, p?.data[component], sample, b, n?.data[component], t);
                else
                {
                    value = reuse is not null && reuse.Length == sample.Length ? reuse : new ReplayValue[sample.Length];
                    sample.CopyTo(value, 0);
                }
                if (count < into.Count && into.GetAt(count).Key == component) into.SetAt(count, value);
                else
                {
                    while (into.Count > count) into.RemoveAt(into.Count - 1);
                    into.Add(component, value);
                }
                count++;
            }
            while (into.Count > count) into.RemoveAt(into.Count - 1);
            return new ObjectData { id = A.id, templateId = A.templateId, disconnected = false, data = into };
        }

        /// <summary>Whether p and n hold, for every component A and B share, a sample that matches A's.</summary>
        internal static bool CanInterpolate(ObjectData p, ObjectData A, ObjectData B, ObjectData n)
        {
            foreach (var (component, sample) in A.data)
            {
                if (!B.data.ContainsKey(component)) continue;
                if (!p.data.TryGetValue(component, out var ps) || !ComponentInterpolate.Matches(sample, ps)) return false;
                if (!n.data.TryGetValue(component, out var ns) || !ComponentInterpolate.Matches(sample, ns)) return false;
            }
            return true;
        }
    }
}

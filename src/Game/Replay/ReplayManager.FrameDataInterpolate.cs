public sealed partial class ReplayManager
{
    /// <summary>A whole frame: each object of A blended with its record in B, matched by id.</summary>
    public sealed class FrameDataInterpolate : ValueInterpolate<FrameData>
    {
        private readonly ObjectDataInerpolate _objectDataInerpolate = ObjectDataInerpolate.Shared;

        public override FrameData Interpolate(FrameData prevA, FrameData A, FrameData B, FrameData nextB, float t)
        {
            var result = new FrameData { time = A.time + Math.Clamp(t, 0f, 1f) * (B.time - A.time), objects = new List<ObjectData>(A.objects.Count) };
            foreach (var a in A.objects)
            {
                if (!TryFind(B, a.id, out var b) || b.disconnected)
                {
                    result.objects.Add(a);
                    continue;
                }
                if (!TryFind(prevA, a.id, out var p) || !TryFind(nextB, a.id, out var n) || p.disconnected || n.disconnected)
                    result.objects.Add(_objectDataInerpolate.Interpolate(a, b, t));
                else
                    result.objects.Add(_objectDataInerpolate.Interpolate(p, a, b, n, t));
            }
            return result;
        }

        public override FrameData Interpolate(FrameData A, FrameData B, float t)
        {
            var result = new FrameData { time = A.time + Math.Clamp(t, 0f, 1f) * (B.time - A.time), objects = new List<ObjectData>(A.objects.Count) };
            foreach (var a in A.objects)
            {
                if (!TryFind(B, a.id, out var b) || b.disconnected) result.objects.Add(a);
                else result.objects.Add(_objectDataInerpolate.Interpolate(a, b, t));
            }
            return result;
        }

        /// <summary>False when some object that will be blended four-point lacks a matching sample in P or N.</summary>
        public bool CanInterpolate(FrameData prevA, FrameData A, FrameData B, FrameData nextB)
        {
            foreach (var a in A.objects)
            {
                if (!TryFind(B, a.id, out var b) || b.disconnected) continue;
                if (!TryFind(prevA, a.id, out var p) || !TryFind(nextB, a.id, out var n) || p.disconnected || n.disconnected) continue;
                if (!ObjectDataInerpolate.CanInterpolate(p, a, b, n)) return false;
            }
            return true;
        }

        private static bool TryFind(FrameData frame, int id, out ObjectData found)
        {
            var objects = frame.objects;
            for (int i = 0; i < objects.Count; i++)
            {
                if (objects[i].id == id)
                {
                    found = objects[i];
                    return true;
                }
            }
            found = default;
            return false;
        }
    }
}

public sealed partial class ReplayManager
{
    /// <summary>A whole frame: each object of A blended with its record in B, matched by id.</summary>
    public sealed class FrameDataInterpolate : ValueInterpolate<FrameData>
    {
        private readonly ObjectDataInerpolate _objectDataInerpolate = ObjectDataInerpolate.Shared;
        // Lookups into the neighbour frames; reused, so matching is linear in the objects of a frame.
        private readonly FrameLookup _b = new(), _p = new(), _n = new();

        public override FrameData Interpolate(FrameData prevA, FrameData A, FrameData B, FrameData nextB, float t)
        {
            var result = new FrameData { time = A.time + Math.Clamp(t, 0f, 1f) * (B.time - A.time), objects = new List<ObjectData>(A.objects.Count) };
            _b.Use(B);
            _p.Use(prevA);
            _n.Use(nextB);
            for (int i = 0; i < A.objects.Count; i++)
            {
                var a = A.objects[i];
                if (!_b.TryFind(a.id, i, out var b) || b.disconnected)
                {
                    result.objects.Add(a);
                    continue;
                }
                if (!_p.TryFind(a.id, i, out var p) || !_n.TryFind(a.id, i, out var n) || p.disconnected || n.disconnected)
                    result.objects.Add(_objectDataInerpolate.Interpolate(a, b, t));
                else
                    result.objects.Add(_objectDataInerpolate.Interpolate(p, a, b, n, t));
            }
            return result;
        }

        public override FrameData Interpolate(FrameData A, FrameData B, float t)
        {
            var result = new FrameData { time = A.time + Math.Clamp(t, 0f, 1f) * (B.time - A.time), objects = new List<ObjectData>(A.objects.Count) };
            _b.Use(B);
            for (int i = 0; i < A.objects.Count; i++)
            {
                var a = A.objects[i];
                if (!_b.TryFind(a.id, i, out var b) || b.disconnected) result.objects.Add(a);
                else result.objects.Add(_objectDataInerpolate.Interpolate(a, b, t));
            }
            return result;
        }

        // The frame that playback shows, refilled every tick with its maps and samples.
        private readonly List<ObjectData> _shownObjects = new();
        private readonly List<OrderedDictionary<int, ReplayValue[]>> _shownMaps = new();

        /// <summary>
        /// The blended frame for playback, built in reused storage: it stays valid until the next call, which is all
        /// showing it needs. Four-point when prevA and nextB are given and every object can be (as CanInterpolate
        /// says), else two-point for the whole frame; one pass over the objects decides and blends.
        /// </summary>
        internal FrameData InterpolateForShow(FrameData? prevA, FrameData A, FrameData B, FrameData? nextB, float t)
        {
            _shownObjects.Clear();
            _b.Use(B);
            bool fourPoint = prevA is not null && nextB is not null;
            if (fourPoint)
            {
                _p.Use(prevA!.Value);
                _n.Use(nextB!.Value);
            }
            for (int i = 0; i < A.objects.Count; i++)
            {
                var a = A.objects[i];
                if (!_b.TryFind(a.id, i, out var b) || b.disconnected)
                {
                    _shownObjects.Add(a);
                    continue;
                }
                if (_shownMaps.Count <= i) _shownMaps.Add(new OrderedDictionary<int, ReplayValue[]>(a.data.Count));
                ObjectData? p = null, n = null;
                if (fourPoint && _p.TryFind(a.id, i, out var pf) && _n.TryFind(a.id, i, out var nf) && !pf.disconnected && !nf.disconnected)
                {
                    // One object whose neighbours cannot shape its curve turns the whole frame two-point.
                    if (!ObjectDataInerpolate.CanInterpolate(pf, a, b, nf)) return InterpolateForShow(null, A, B, null, t);
                    p = pf;
                    n = nf;
                }
                _shownObjects.Add(_objectDataInerpolate.InterpolateInto(_shownMaps[i], p, a, b, n, t));
            }
            return new FrameData { time = A.time + Math.Clamp(t, 0f, 1f) * (B.time - A.time), objects = _shownObjects };
        }

        /// <summary>False when some object that will be blended four-point lacks a matching sample in P or N.</summary>
        public bool CanInterpolate(FrameData prevA, FrameData A, FrameData B, FrameData nextB)
        {
            _b.Use(B);
            _p.Use(prevA);
            _n.Use(nextB);
            for (int i = 0; i < A.objects.Count; i++)
            {
                var a = A.objects[i];
                if (!_b.TryFind(a.id, i, out var b) || b.disconnected) continue;
                if (!_p.TryFind(a.id, i, out var p) || !_n.TryFind(a.id, i, out var n) || p.disconnected || n.disconnected) continue;
                if (!ObjectDataInerpolate.CanInterpolate(p, a, b, n)) return false;
            }
            return true;
        }

        /// <summary>
        /// Finds an object's record in one frame: first at the index it has in frame A (frames of one recording
        /// mostly list the same objects in the same order), else through an id index built once per frame.
        /// </summary>
        private sealed class FrameLookup
        {
            private List<ObjectData> _objects = [];
            private readonly Dictionary<int, int> _index = new();
            private bool _indexed;

            public void Use(FrameData frame)
            {
                _objects = frame.objects;
                _indexed = false;
            }

            public bool TryFind(int id, int hint, out ObjectData found)
            {
                var objects = _objects;
                if ((uint)hint < (uint)objects.Count && objects[hint].id == id)
                {
                    found = objects[hint];
                    return true;
                }
                if (!_indexed)
                {
                    _index.Clear();
                    // The first record of an id wins, as a search from the front would find it.
                    for (int i = 0; i < objects.Count; i++) _index.TryAdd(objects[i].id, i);
                    _indexed = true;
                }
                if (_index.TryGetValue(id, out int at))
                {
                    found = objects[at];
                    return true;
                }
                found = default;
                return false;
            }
        }
    }
}

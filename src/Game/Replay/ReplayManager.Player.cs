public sealed partial class ReplayManager
{
    /// <summary>Plays the recording back: picks the frames around the playback time, blends them and shows the result.</summary>
    public sealed class Player : State
    {
        private static readonly FrameDataInterpolate s_interpolate = new();

        private readonly ReplayManager _manager;
        /// <summary>
        /// Gates only the clock: while false, Tick still shows the frame at the current time, so a
        /// seek made during a pause becomes visible.
        /// </summary>
        private bool _playing;
        private List<GameObject>? _instances;

        // Live objects whose active flag playback changed, with the flag they had before, so stopping restores them.
        private readonly Dictionary<ReplayObject, bool> _changedLive = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Scratch copy of the registry for one Show, emptied afterwards so it keeps no destroyed
        /// object alive.
        /// </summary>
        private readonly List<ReplayObject> _notSeen = new();
        // The instances again, for membership tests in constant time.
        private readonly HashSet<GameObject> _instanceSet = new(ReferenceEqualityComparer.Instance);
        // Bumped for every frame any playback shows; an object stamped with it has been seen in that frame.
        private static int s_showStamp;
        /// <summary>
        /// Lives as long as the player, so a missing template is reported once per playback and not
        /// on every frame.
        /// </summary>
        private readonly HashSet<int> _reportedTemplates = new();

        /// <summary>
        /// Replay() assigns _state only after this constructor returns, so listeners called from
        /// here find CurrentState null and a SeekTime they make does nothing.
        /// </summary>
        public Player(ReplayManager manager)
        {
            _manager = manager;
            RaiseReplayStarted(Object.FindObjectsByType<IReplayEvents>());
            _manager._seekTime.Invoke(0f);
            Play();
        }

        public bool Playing => _playing;

        /// <summary>The objects this playback made from templates and has not destroyed yet.</summary>
        public IReadOnlyList<GameObject> Instances => (IReadOnlyList<GameObject>?)_instances ?? Array.Empty<GameObject>();

        public void Play()
        {
            _playing = true;
            _manager._playing.Invoke(true);
            _manager._onPlay.Invoke();
        }

        public void Pause()
        {
            _playing = false;
            _manager._playing.Invoke(false);
            _manager._onPause.Invoke();
        }

        /// <summary>Removes every spawned instance, gives live objects back their active flag, then tells the listeners.</summary>
        public void Stop()
        {
            if (_instances is not null)
            {
                foreach (var go in _instances)
                {
                    if (!Object.Exists(go)) continue;
                    // Out of the registry and out of sight now; the destroy itself waits for the end of the frame.
                    foreach (var obj in go.GetComponentsInChildren<ReplayObject>(includeInactive: true)) obj.Unregister();
                    go.SetActive(false);
                    Object.Destroy(go);
                }
                _instances.Clear();
                _instanceSet.Clear();
            }
            foreach (var (obj, wasActive) in _changedLive)
                if (Object.Exists(obj)) obj.GameObject.SetActive(wasActive);
            _changedLive.Clear();
            RaiseReplayEnded(Object.FindObjectsByType<IReplayEvents>());
        }

        public void Tick(float dt)
        {
            var m = _manager;
            if (_playing)
            {
                // Copied on each playing tick, because every recorded sample replaces the timeline
                // with one whose speed is 1.
                m._timeline.Speed = m._replaySpeed;
                m._timeline.Tick(dt);
                m._seekTime.Invoke(m._timeline.Time);
            }

            var frames = m._replayData;
            if (frames.Count == 0) return;
            // Read after the event above, so a SeekTime made by one of its listeners already
            // decides this frame.
            float time = m._timeline.Time;
            // With frames at 0, 0.1, 0.2 and 0.3 and time 0.15, a is 1, b is 2 and t is 0.5. A
            // seek before the first frame gives a = -1, raised to 0, and b = 0, so frame 0 is
            // shown unblended; from the last frame on, b is -1 and the last frame is shown.
            int a = LastAtOrBefore(frames, time);
            if (a < 0) a = 0;
            int b = FirstAfter(frames, time);
            if (b < 0 || b <= a)
            {
                Show(frames[a]);
                return;
            }
            var frameA = frames[a];
            var frameB = frames[b];
            float span = frameB.time - frameA.time;
            float t = span > 0f ? Math.Clamp((time - frameA.time) / span, 0f, 1f) : 0f;

            // Both outer neighbours must exist, so the first and last intervals are blended from
            // two points only.
            bool fourPoint = a > 0 && b + 1 < frames.Count;
            Show(fourPoint
                ? s_interpolate.InterpolateForShow(frames[a - 1], frameA, frameB, frames[b + 1], t)
                : s_interpolate.InterpolateForShow(null, frameA, frameB, null, t));
        }

        /// <summary>
        /// Matches records to objects by id, creates missing ones from templates, then hides or
        /// destroys the registered objects the frame does not hold. A fresh stamp marks what was
        /// seen, so no set has to be rebuilt per frame.
        /// </summary>
        private void Show(FrameData frame)
        {
            int stamp = ++s_showStamp;
            _notSeen.Clear();
            // A copy, since Unregister changes ReplayObjects while the second loop runs.
            _notSeen.AddRange(ReplayObjects);
            // UpdateIds writes _id without telling the index, so the look-ups below could
            // otherwise miss the object.
            ReplayObjectIndex.Refresh(ReplayObjects);
            foreach (var record in frame.objects)
            {
                var found = ReplayObjectIndex.First(record.id);
                if (found is not null)
                {
                    SetActive(found, true);
                    found._seenStamp = stamp;
                    found.Replay(record.data);
                    continue;
                }
                var template = FindTemplate(record.templateId);
                if (template is null)
                {
                    if (_reportedTemplates.Add(record.templateId))
                        Log.Error($"Replay: no template with id {record.templateId} to re-create object {record.id}.", _manager);
                    continue;
                }
                var instance = Object.Instantiate(template);
                instance.GameObject.SetActive(true);
                // Set after activation, because Awake draws a new id for IdType.Random and would
                // overwrite this one. The setter refiles a registered instance, so the next frame
                // finds it instead of spawning another.
                instance.ID = record.id;
                RaiseReplayStarted(instance.GameObject.GetComponentsInChildren<IReplayEvents>());
                (_instances ??= new()).Add(instance.GameObject);
                _instanceSet.Add(instance.GameObject);
                instance._seenStamp = stamp;
                instance.Replay(record.data);
            }

            foreach (var obj in _notSeen)
            {
                if (obj._seenStamp == stamp || !Object.Exists(obj)) continue;
                bool spawned = _instanceSet.Contains(obj.GameObject);
                // An object missing from the frame is destroyed if it asks for that, otherwise
                // only hidden. A hidden instance stays registered and is reused when its id comes
                // back; a destroyed object has to be made again from its template.
                if (obj.ShouldDestroy)
                {
                    if (spawned)
                    {
                        _instances!.Remove(obj.GameObject);
                        _instanceSet.Remove(obj.GameObject);
                    }
                    else _changedLive.Remove(obj);
                    obj.Unregister();
                    Object.Destroy(obj.GameObject);
                }
                else if (spawned)
                {
                    obj.GameObject.SetActive(false);
                }
                else
                {
                    SetActive(obj, false);
                }
            }
            _notSeen.Clear();
        }

        private void SetActive(ReplayObject obj, bool active)
        {
            var go = obj.GameObject;
            if (go.ActiveSelf == active) return;
            // TryAdd keeps the first flag: a live object that was active, then hidden and later
            // shown again, stays stored as true, so Stop restores the state from before playback.
            if (!_instanceSet.Contains(go)) _changedLive.TryAdd(obj, go.ActiveSelf);
            go.SetActive(active);
        }

        private ReplayObject? FindTemplate(int templateId)
        {
            var templates = _manager._templates;
            if (templates is null) return null;
            foreach (var template in templates)
                if (template is not null && template.TemplateID == templateId) return template;
            return null;
        }

        /// <summary>Index of the last frame at or before time, or -1.</summary>
        internal static int LastAtOrBefore(List<FrameData> frames, float time)
        {
            // Needs ascending times. After a match the search goes on to its right, so the last of
            // equal times wins: for 0, 0.1, 0.1, 0.2 and time 0.1 the result is 2.
            int lo = 0, hi = frames.Count - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (frames[mid].time <= time) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }

        /// <summary>Index of the first frame after time, or -1.</summary>
        internal static int FirstAfter(List<FrameData> frames, float time)
        {
            // After a match the search goes on to the left; for the same four times and 0.1 the
            // result is 3.
            int lo = 0, hi = frames.Count - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (frames[mid].time > time) { found = mid; hi = mid - 1; }
                else lo = mid + 1;
            }
            return found;
        }

        /// <summary>
        /// Caught one by one, so a throwing listener neither keeps the rest from being told nor
        /// aborts the Player constructor.
        /// </summary>
        private static void RaiseReplayStarted(IReplayEvents[] listeners)
        {
            foreach (var listener in listeners)
            {
                try { listener.ReplayStarted(); }
                catch (Exception e) { Log.Exception(e, listener as Object); }
            }
        }

        private static void RaiseReplayEnded(IReplayEvents[] listeners)
        {
            foreach (var listener in listeners)
            {
                try { listener.ReplayEnded(); }
                catch (Exception e) { Log.Exception(e, listener as Object); }
            }
        }
    }
}

public sealed partial class ReplayManager
{
    /// <summary>Samples every registered replay object at the manager's rate of game time.</summary>
    public sealed class Recorder : State
    {
        private readonly ReplayManager _manager;
        private float _startTime;
        private float _lastRecordedTime;

        public Recorder(ReplayManager manager)
        {
            _manager = manager;
            _startTime = Platform.Core.Time.CurrentTime;
        }

        public void Tick(float dt)
        {
            float now = Platform.Core.Time.CurrentTime;
            int fps = _manager._recordFps;
            if (fps <= 0 || now - _lastRecordedTime < 1f / fps) return;
            _lastRecordedTime = now;

            // Record is pressed on the frame clock, but the samples may come on the physics clock, which can be a
            // little behind it: the first sample then starts the recording, so no frame gets a negative time.
            if (_manager._replayData.Count == 0 && now < _startTime) _startTime = now;
            float time = now - _startTime;
            var registry = ReplayObjects;
            var frame = new FrameData { time = time, objects = new List<ObjectData>(registry.Count) };
            for (int i = 0; i < registry.Count; i++)
            {
                var obj = registry[i];
                if (!Object.Exists(obj)) continue;
                var data = obj.Record(out bool disconnected);
                frame.objects.Add(new ObjectData { id = obj.ID, templateId = obj.TemplateID, disconnected = disconnected, data = data });
            }
            _manager._replayData.Add(frame);
            _manager._timeline = new Timeline(time);
            _manager._recordLength.Invoke(time);
        }
    }
}

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>A car at a mark: seconds since this lane's green light and its speed there, km/h.</summary>
    [Serializable]
    public struct RaceResults
    {
        public RaceLength length;
        public float time;
        public float speed;

        public RaceResults(RaceLength length, float time, float speed)
        {
            this.length = length;
            this.time = time;
            this.speed = speed;
        }

        /// <summary>The mark's distance from the launch line, m.</summary>
        public static float Metres(RaceLength length) => length switch
        {
            RaceLength._201m => 201f,
            RaceLength._402m => 402f,
            _ => 804f,
        };
    }
}

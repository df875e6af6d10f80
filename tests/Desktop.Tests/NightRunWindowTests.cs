using Platform.Desktop;
using Platform.Physics;
using Platform.Traffic;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Desktop.Tests;

/// <summary>The Night Run in the real window: a duel in progress, with both stamina bars at the top of the screen.</summary>
public sealed class NightRunWindowTests : WindowTest
{
    /// <summary>Puts the player right behind the first racer and challenges it, then has the host take the picture a while later.</summary>
    private sealed class DuelDirector : Behaviour
    {
        public DesktopHost? Host;
        public string Path = "";
        private float _time;
        private bool _started, _shot;

        protected internal override void Update()
        {
            _time += Time.DeltaTime;
            if (!_started && _time > 1.5f)
            {
                _started = true;
                var racer = FindFirstObjectByType<TrafficRacerController>()!;
                var player = FindFirstObjectByType<PlayerOutputs>()!.GameObject;
                var body = player.GetComponent<Rigidbody>()!;
                body.Position = racer.Transform.Position - racer.Transform.Forward * 9f;
                body.Rotation = racer.Transform.Rotation;
                body.Velocity = racer.GetComponent<Rigidbody>()!.Velocity;
                var traffic = RoadTraffic.Instance!;
                TrafficRaceManager.Singleton!.StartRace(player, racer.GameObject, traffic.GetWaypoint(traffic.ClosestWaypoint(racer.Transform.Position)));
            }
            if (_started && !_shot && _time > 3.5f)
            {
                _shot = true;
                Host!.TakeScreenshot(Path);
            }
        }
    }

    [DisplayFact]
    public void ADuelInProgressShowsBothStaminaBars()
    {
        GameScenes.Register();
        string shot = System.IO.Path.Combine(_folder, "night-run-duel.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(NightRunScene.Name);
            var director = new GameObject("Director").AddComponent<DuelDirector>();
            director.Host = host;
            director.Path = shot;
            host.Run(_loop, 400);
        }
        Assert.True(File.Exists(shot));
        Keep(shot);
        var png = PngPixels.Read(shot);
        int green = 0, orange = 0;
        // The bars sit in the top fifth of the picture, round its middle.
        for (int y = 0; y < png.Height / 5; y++)
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                var p = png[x, y];
                if (p.g > 170 && p.r < 90 && p.b < 120) green++;
                if (p.r > 220 && p.g > 80 && p.g < 150 && p.b < 60) orange++;
            }
        Assert.True(green > 2000, $"{green} green stamina pixels");
        Assert.True(orange > 2000, $"{orange} orange stamina pixels");
    }
}

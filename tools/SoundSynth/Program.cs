/*
 * Generates the engine grains, an idle loop and the music, then a JSON bank describing the tracks.
 * The steps run top to bottom: the root folder is settled first, the output folders are created
 * before anything is written, and each track is rendered and saved in the same pass that adds its
 * JSON entry. A rerun overwrites the earlier output.
 */
using System.Text;
using Quillmar.Tools.SoundSynth;

// Writes the game's synthesised sound data into the source tree:
//   src/Game/Sound/Grains/EngineAcc.grains, EngineDec.grains, EngineIdle.wav   (the granular engine sound)
//   src/Game/Sound/Banks/Music.json and Music/*.wav                            (the playlist's tracks)
// Usage: dotnet run --project tools/SoundSynth [-- <repository folder>]

string root = args.Length > 0 ? args[0] : FindRepository(Directory.GetCurrentDirectory());
string grains = Path.Combine(root, "src", "Game", "Sound", "Grains");
string banks = Path.Combine(root, "src", "Game", "Sound", "Banks");
Directory.CreateDirectory(grains);
// Also creates Banks itself, which Music.json needs at the end.
Directory.CreateDirectory(Path.Combine(banks, "Music"));

// On throttle: strong firings through a run-up; off throttle: weak firings and more intake hiss on the way down.
var acc = new EngineRecording { StartRpm = 850, EndRpm = 8100, Seconds = 4f, Seed = 1 }.Cut("EngineAcc", 1000, 8000);
// The speed runs downwards here, yet Cut gets the same ascending 1000 to 8000 limits as above;
// both recordings start and end outside that range.
var dec = new EngineRecording { StartRpm = 8100, EndRpm = 850, Seconds = 4f, Firing = 0.35f, Exhaust = 120f, Body = 480f, Decay = 0.008f, Noise = 0.09f, Seed = 2 }
    .Cut("EngineDec", 1000, 8000);
File.WriteAllBytes(Path.Combine(grains, "EngineAcc.grains"), acc.ToBytes());
File.WriteAllBytes(Path.Combine(grains, "EngineDec.grains"), dec.ToBytes());
WavFile.Write(Path.Combine(grains, "EngineIdle.wav"), EngineRecording.SteadyLoop(900f, 6), EngineRecording.Rate);
Console.WriteLine($"grains: {acc.GrainCount} on throttle, {dec.GrainCount} off throttle");

// Each bar takes eight melody steps, so 16 steps fit twice into four bars and three times into the
// six of the last track. A melody that doesn't divide evenly would be cut off at the loop point.
MusicTrack[] tracks =
[
    new()
    {
        Title = "night_drive", Bpm = 112, Tonic = 69, MinorScale = true,
        Bars = [(57, true), (53, false), (48, false), (55, false)],
        Melody = [4, -1, 4, 3, 2, -1, 0, 2, 4, -1, 5, 4, 2, -1, -1, -1],
    },
    new()
    {
        Title = "coastline", Bpm = 96, Tonic = 67, MinorScale = false, LeadWave = MusicTrack.Sine, LeadLevel = 0.22f, Drums = false,
        Bars = [(55, false), (52, true), (48, false), (50, false)],
        Melody = [0, 2, 4, -1, 7, -1, 4, 2, 3, -1, 2, 0, 1, -1, -1, -1],
    },
    new()
    {
        Title = "redline", Bpm = 140, Tonic = 64, MinorScale = true, LeadWave = MusicTrack.Square, LeadLevel = 0.12f,
        Bars = [(52, true), (52, true), (48, false), (50, false), (52, true), (55, false)],
        Melody = [0, 0, 7, 0, 6, 0, 4, 5, 0, 0, 7, 0, 9, 7, 6, 4],
    },
];
// Paired with tracks by index, so a new track needs its own entry at the same position; a missing
// one throws in the loop below.
string[] guids =
[
    "{3b1f6c2e-9a4d-5e7b-8c10-2f6a9d4e1b01}",
    "{3b1f6c2e-9a4d-5e7b-8c10-2f6a9d4e1b02}",
    "{3b1f6c2e-9a4d-5e7b-8c10-2f6a9d4e1b03}",
];
var json = new StringBuilder();
json.Append("{\n  \"guid\": \"{3b1f6c2e-9a4d-5e7b-8c10-2f6a9d4e1b00}\",\n  \"events\": [\n");
for (int i = 0; i < tracks.Length; i++)
{
    var t = tracks[i];
    // The title serves as file name, event path and JSON text, and is inserted unescaped, so it
    // must be unique and free of quotes, backslashes and characters invalid in file names.
    WavFile.Write(Path.Combine(banks, "Music", t.Title + ".wav"), t.Render(), MusicTrack.Rate);
    json.Append($"    {{\n      \"path\": \"event:/Music/{t.Title}\",\n      \"guid\": \"{guids[i]}\",\n      \"bus\": \"bus:/Music\",\n");
    // JSON allows no trailing comma, so with three tracks only the first two entries get one.
    json.Append($"      \"instruments\": [ {{ \"type\": \"sample\", \"file\": \"Music/{t.Title}.wav\" }} ]\n    }}{(i + 1 < tracks.Length ? "," : "")}\n");
}
json.Append("  ]\n}\n");
File.WriteAllText(Path.Combine(banks, "Music.json"), json.ToString());
Console.WriteLine($"music: {tracks.Length} tracks");

static string FindRepository(string from)
{
    // Climbs from the start folder through its parents and returns the nearest one holding the
    // solution file, so the tool can be started from any subfolder. A folder given as argument
    // bypasses this check.
    for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run inside the repository or name its folder.");
}

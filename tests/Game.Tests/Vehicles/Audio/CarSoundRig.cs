using Game.Tests.Sound;
using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Audio;

namespace Game.Tests.Vehicles.Audio;

/// <summary>A body carrying one car-sound component with the car bank, in a world with the sound middleware running.</summary>
internal static class CarSoundRig
{
    /// <summary>Starts the mixer on a null output and the middleware on the world's loop.</summary>
    public static void StartSound(TestWorld world, bool masterBanks = false)
    {
        AudioEngine.Start(world.Loop, new NullAudioOutput());
        AudioMiddleware.Initialize(world.Loop);
        if (!masterBanks) return;
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
    }

    /// <summary>The car event of that name, as the car's scene data refers to it.</summary>
    public static EventReference Reference(string eventName)
    {
        AudioMiddleware.LoadBank("Car");
        var reference = AudioMiddleware.ReferenceFor(VehicleSoundSetup.EventFolder + eventName);
        AudioMiddleware.UnloadBank("Car");
        return reference;
    }

    public static T Build<T>(TestWorld world, Action<T> setUp, TextAsset? bank = null) where T : BankLoaderBase
    {
        return world.Build(() =>
        {
            var car = new GameObject("car");
            car.AddComponent<Rigidbody>().UseGravity = false;
            car.AddComponent<SingleRigidbody>();
            var sound = car.AddComponent<T>();
            sound._bank = bank ?? SoundWorld.Bank("Car");
            setUp(sound);
            return sound;
        });
    }

    public static float Parameter(SoundEventBase wrapper, string name)
    {
        Assert.Equal(AudioResult.Ok, wrapper.Instance.GetParameterByName(name, out float value));
        return value;
    }
}

using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>The send clock of a replicated component: at most one send per interval (times the multiplier), on boundaries of the unscaled clock.</summary>
public sealed class SendRate
{
    public uint sendIntervalCounter;
    public double lastSendIntervalTime = double.MinValue;

    /// <summary>Whether to send now, with the network clock.</summary>
    public bool CheckSendRate(int multiplier, double sendInterval) => CheckSendRate(multiplier, sendInterval, NetworkClock.Now);

    public bool CheckSendRate(int multiplier, double sendInterval, double now)
    {
        if (multiplier < 1) multiplier = 1;
        if (sendIntervalCounter >= multiplier) sendIntervalCounter = 0;
        if (now >= lastSendIntervalTime + sendInterval)
        {
            lastSendIntervalTime = Math.Floor(now / sendInterval) * sendInterval;
            sendIntervalCounter++;
        }
        return sendIntervalCounter == multiplier;
    }
}

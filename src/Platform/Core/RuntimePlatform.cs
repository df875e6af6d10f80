namespace Platform.Core;

/// <summary>What kind of build is running.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 13,
    WindowsPlayer = 2,
    OSXPlayer = 1,
    Android = 11,
    IPhonePlayer = 8,
    LinuxServer = 43,
}

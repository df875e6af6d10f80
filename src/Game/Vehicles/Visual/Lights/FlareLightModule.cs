using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>A lamp module kept for templates that name a flare; it ramps its intensity but drives nothing.</summary>
public sealed class FlareLightModule : LightModuleBase
{
    internal LensFlare? _flare;
}

/*
 * Launches the car on construction, then passes each frame to the root's DriveUpdate.
 */
namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>The run: handbrake off, full throttle to the end.</summary>
    public sealed class DriveState : State
    {
        public DriveState(DragDriver root) : base(root)
        {
            if (root._cockpit is { } cockpit)
            {
                cockpit.Handbrake = 0f;
                cockpit.Throttle = 1f;
                root.SelectDriveMode(cockpit.TCU);
            }
            // Comes after the controls are set, and is raised even without a cockpit.
            root._onLaunch.Invoke();
        }

        public override void Update() => Root.DriveUpdate();
    }
}

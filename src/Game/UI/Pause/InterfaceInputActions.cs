using Platform.Input.Actions;

namespace Quillmar.UI;

/// <summary>
/// The interface's own controls, apart from the driver's: "Pause" (Escape, gamepad Start) opens the pause menu
/// and closes panels; "Cancel" (gamepad East) is the event system's back button while a menu is up. East is the
/// horn while driving, so "Cancel" is only switched on while the car's controls are taken away.
/// </summary>
public sealed class InterfaceInputActions : InputActionWrapper
{
    internal const string Description = """
        {
            "name": "InterfaceInputActions",
            "maps": [
                {
                    "name": "Interface",
                    "id": "5b0f7a53-2f61-4c1e-9a63-3d8c1f0b6e21",
                    "actions": [
                        { "name": "Pause", "type": "Button", "id": "0c6f2d11-8a4b-4c7e-bb0e-6f7d2a9c3e41", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Cancel", "type": "Button", "id": "9e4a1b72-5d3c-4f08-a1e6-2b7c8d9f0a13", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "a3d5c7e9-1b2f-4a6c-8e0d-4f6a8c0e2b13", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "", "action": "Pause", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "b4e6d8f0-2c3a-4b7d-9f1e-5a7b9d1f3c24", "path": "<Gamepad>/start", "interactions": "", "processors": "", "groups": "", "action": "Pause", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "c5f7e9a1-3d4b-4c8e-8a2f-6b8c0e2a4d35", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Cancel", "isComposite": false, "isPartOfComposite": false }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    public InterfaceInputActions() : base(InputActionAsset.FromJson(Description, "InterfaceInputActions"))
    {
        Interface = asset.FindActionMap("Interface", throwIfNotFound: true)!;
        Pause = Interface.FindAction("Pause", throwIfNotFound: true)!;
        Cancel = Interface.FindAction("Cancel", throwIfNotFound: true)!;
    }

    public InputActionMap Interface { get; }
    public InputAction Pause { get; }
    public InputAction Cancel { get; }
}

using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Player;

/// <summary>
/// Hides the mage's own head, hat and robe while the camera is at its eyes, and shows them whenever the
/// camera is away (the start screen, the view from behind), so the whole mage stands on the island until
/// play from the eyes begins and nothing of it fills the picture then.
/// </summary>
public sealed class EyesClearance : Component
{
    /// <summary>The point the camera comes to in play from the eyes.</summary>
    public Transform? eyes;

    /// <summary>Parts hidden while the camera is this close to <see cref="eyes"/>.</summary>
    public float clearance = 1.1f;

    public List<Renderer> hiddenFromTheEyes = [];

    private bool hidden;

    /// <summary>True while the parts are hidden.</summary>
    public bool Hidden => hidden;

    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        if (!eyes.Exists() || !camera.Exists())
        {
            return;
        }

        bool near = (camera.Transform.Position - eyes.Position).LengthSquared() < clearance * clearance;
        if (near == hidden)
        {
            return;
        }

        hidden = near;
        foreach (var part in hiddenFromTheEyes)
        {
            if (part.Exists())
            {
                part.Enabled = !near;
            }
        }
    }
}

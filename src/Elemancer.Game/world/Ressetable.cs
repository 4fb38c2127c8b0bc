using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Events;
using Elemancer.Platform.UI;

namespace Elemancer.Game.World;

/// <summary>
/// Remembers its object's position, rotation and scale when it comes to life and puts them back on
/// <see cref="ResetObject"/>. It listens to the game manager's restart on its own, so a retry puts the
/// object back; without a game manager to listen to it says so in the log.
/// </summary>
public sealed class Ressetable : Component
{
    /// <summary>Off: <see cref="ResetObject"/> does nothing.</summary>
    public bool useRessetable = true;

    /// <summary>A reset destroys the object instead of restoring it.</summary>
    public bool destroyOnReset;

    internal bool resetPosition;
    internal bool useLocalPosition;

    /// <summary>The position is the anchored position of the object's UI rectangle; wins over <see cref="useLocalPosition"/>.</summary>
    internal bool useAnchoredPosition;
    internal bool resetRotation;
    internal bool useLocalRotation;
    internal bool resetScale;

    /// <summary>The local scale; otherwise the world scale, kept whatever the parent's scale does meanwhile.</summary>
    internal bool useLocalScale;

    /// <summary>Raised after every restore.</summary>
    public WiredEvent onReset = new();

    private bool valuesSet;
    private GameManager? listeningTo;
    private Action? reset;

    /// <summary>The saved position (an anchored position as x, y and 0).</summary>
    public Vector3 backupPosition { get; private set; }

    public Quaternion backupRotation { get; private set; } = new(0f, 0f, 0f, 0f);

    public Vector3 backupScale { get; private set; }

    /// <summary>Saves the current values.</summary>
    public void SetResetValues()
    {
        valuesSet = true;
        var t = Transform;
        if (useAnchoredPosition)
        {
            var anchored = Get<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
            backupPosition = new Vector3(anchored, 0f);
        }
        else
        {
            backupPosition = useLocalPosition ? t.LocalPosition : t.Position;
        }

        backupRotation = useLocalRotation ? t.LocalRotation : t.Rotation;
        backupScale = useLocalScale ? t.LocalScale : t.LossyScale;
    }

    /// <summary>Restores what the flags ask for (or destroys the object) and raises <see cref="onReset"/>.</summary>
    public void ResetObject()
    {
        if (!useRessetable || !valuesSet)
        {
            return;
        }

        if (destroyOnReset)
        {
            Log.Error("Detach This To Game Manager Event!");
            SceneObject.Destroy();
            return;
        }

        var t = Transform;
        if (resetPosition)
        {
            if (useAnchoredPosition)
            {
                var rect = Get<UiRect>();
                if (rect is not null)
                {
                    rect.AnchoredPosition = new Vector2(backupPosition.X, backupPosition.Y);
                }
            }
            else if (useLocalPosition)
            {
                t.LocalPosition = backupPosition;
            }
            else
            {
                t.Position = backupPosition;
            }
        }

        if (resetRotation)
        {
            if (useLocalRotation)
            {
                t.LocalRotation = backupRotation;
            }
            else
            {
                t.Rotation = backupRotation;
            }
        }

        if (resetScale)
        {
            if (useLocalScale)
            {
                t.LocalScale = backupScale;
            }
            else
            {
                // What detaching, setting the scale and attaching again (both keeping the world pose) would
                // leave, without the detour through the scene root that would switch hooks on an inactive branch.
                var parentScale = t.Parent?.LossyScale ?? Vector3.One;
                t.LocalScale = new Vector3(Divide(backupScale.X, parentScale.X), Divide(backupScale.Y, parentScale.Y), Divide(backupScale.Z, parentScale.Z));
            }
        }

        onReset.Invoke();
    }

    protected override void OnCreated()
    {
        SetResetValues();
        var game = GameManager.Instance;
        if (game.Exists())
        {
            reset ??= ResetObject;
            game.onGameRestart.AddListener(reset);
            listeningTo = game;
        }
        else
        {
            Log.Error("Attach This To Game Manager Event!");
        }
    }

    protected override void OnDestroyed()
    {
        if (listeningTo.Exists() && reset is not null)
        {
            listeningTo.onGameRestart.RemoveListener(reset);
        }

        listeningTo = null;
    }

    private static float Divide(float a, float b) => float.Abs(b) < 1e-8f ? a : a / b;
}

using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The "BLOCKED" word that pops up over an enemy whose shield took a hit: it swells in, rises a little and
/// fades within a second, following the enemy's spot on screen. A few words are made once and reused, so
/// several blocks in quick succession each get their own.
/// </summary>
public sealed class BlockedCue : Component
{
    public const string Word = "BLOCKED";

    /// <summary>Seconds a word stays on screen.</summary>
    public const float Seconds = 0.9f;

    private const int PoolSize = 4;
    private const float PopSeconds = 0.12f;
    private const float SettleSeconds = 0.25f;
    private const float FadeFrom = 0.6f;
    private const float RiseUnits = 70f;

    private readonly UiLabel[] labels = new UiLabel[PoolSize];
    private readonly Vector3[] anchors = new Vector3[PoolSize];
    private readonly float[] ages = new float[PoolSize];
    private int next;

    /// <summary>Font size of the word, in canvas units.</summary>
    public float fontSize = 76f;

    /// <summary>The words on screen now (hidden ones are inactive).</summary>
    public IReadOnlyList<UiLabel> Labels => labels;

    /// <summary>Shows the word over <paramref name="worldPoint"/>, tinted toward <paramref name="color"/>.</summary>
    public void Show(Vector3 worldPoint, ColorRgba color)
    {
        if (labels[0] is null)
        {
            return;
        }

        int i = next;
        next = (next + 1) % PoolSize;
        anchors[i] = worldPoint;
        ages[i] = 0f;
        var label = labels[i];

        // White over the sky reads best; the element shows in the outline.
        label.Color = Vector4.Lerp(Vector4.One, color.ToVector4() with { W = 1f }, 0.25f);
        label.OutlineColor = Vector4.Lerp(new Vector4(0.08f, 0.08f, 0.14f, 1f), color.ToVector4() with { W = 1f }, 0.3f);
        label.SceneObject.SetActive(true);
        Place(i);
    }

    protected override void OnCreated() => MakeWords();

    /// <summary>
    /// Makes the words, hidden (once). The scene's builder calls it so they exist before the in-game panel
    /// first shows; otherwise they are made when the component is first active.
    /// </summary>
    public void MakeWords()
    {
        if (labels[0] is not null)
        {
            return;
        }

        for (int i = 0; i < PoolSize; i++)
        {
            var rect = UiFactory.Rect(Transform, $"Blocked{i}", Vector2.Zero, Vector2.Zero, new Vector2(520f, 110f));
            var label = UiFactory.Label(rect, Word, fontSize);
            label.TakesPointerHits = false;
            labels[i] = label;
            rect.SceneObject.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < PoolSize; i++)
        {
            var label = labels[i];
            if (!label.SceneObject.ActiveSelf)
            {
                continue;
            }

            ages[i] += dt;
            if (ages[i] >= Seconds)
            {
                label.SceneObject.SetActive(false);
                continue;
            }

            Place(i);
        }
    }

    private void Place(int i)
    {
        var label = labels[i];
        var camera = Camera.Main;
        if (!camera.Exists())
        {
            return;
        }

        var screen = camera.WorldToScreen(anchors[i]);
        if (screen.Z <= 0f)
        {
            // Behind the camera: nothing sensible to point at.
            label.Opacity = 0f;
            return;
        }

        float age = ages[i];
        float scale = age < PopSeconds
            ? float.Lerp(0.5f, 1.2f, age / PopSeconds)
            : float.Lerp(1.2f, 1f, float.Min(1f, (age - PopSeconds) / SettleSeconds));
        float rise = RiseUnits * (age / Seconds);
        var t = label.Transform;
        float unit = t.Parent?.LossyScale.Y ?? 1f;
        t.Position = new Vector3(screen.X, screen.Y + (rise * unit), 0f);
        t.LocalScale = new Vector3(scale, scale, 1f);
        label.Opacity = age < FadeFrom ? 1f : 1f - ((age - FadeFrom) / (Seconds - FadeFrom));
    }
}

namespace Elemancer.Platform.Tweening;

/// <summary>Drives any value through a setter, starting from a getter's reading or a given start.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore
    where TMath : struct, ITweenMath<T>
{
    public Func<T>? Getter;
    public Action<T>? Setter;
    public T? From;
    public T? To;

    public override void Reset()
    {
        base.Reset();
        Getter = null;
        Setter = null;
        From = default;
        To = default;
    }

    protected override void Begin()
    {
        if (Getter is not null)
        {
            From = Getter();
        }
    }

    protected override void Apply(float eased, double local) =>
        Setter!(eased >= 1f ? To! : TMath.Interpolate(From!, To!, eased));
}

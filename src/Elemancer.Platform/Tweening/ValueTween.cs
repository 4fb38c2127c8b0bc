namespace Elemancer.Platform.Tweening;

/// <summary>
/// Drives any value through a setter, starting from a getter's reading or a given start. The accessors are
/// either the caller's delegates or shared ones given the subject (a label's opacity for every label), so a
/// tween of a known property makes no closure.
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenCore
    where TMath : struct, ITweenMath<T>
{
    public Func<T>? Getter;
    public Action<T>? Setter;
    public object? Subject;
    public Func<object, T>? SubjectGetter;
    public Action<object, T>? SubjectSetter;
    public T? From;
    public T? To;

    public override void Reset()
    {
        base.Reset();
        Getter = null;
        Setter = null;
        Subject = null;
        SubjectGetter = null;
        SubjectSetter = null;
        From = default;
        To = default;
    }

    protected override void Begin()
    {
        if (Getter is not null)
        {
            From = Getter();
        }
        else if (SubjectGetter is not null)
        {
            From = SubjectGetter(Subject!);
        }
    }

    protected override void Apply(float eased, double local)
    {
        var value = eased >= 1f ? To! : TMath.Interpolate(From!, To!, eased);
        if (SubjectSetter is not null)
        {
            SubjectSetter(Subject!, value);
        }
        else
        {
            Setter!(value);
        }
    }
}

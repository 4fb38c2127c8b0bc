/*
 * Tags queued pointer events so Pointer.BeginFrame can tell edges from moves.
 */
namespace Elemancer.Platform.Input;

public enum PointerEventKind
{
    Press,
    Move,
    Release,
}

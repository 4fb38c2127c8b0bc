/*
 * Tells whether a queued ContactEvent reports a trigger overlap or a contact.
 */
namespace Elemancer.Platform.Physics;

internal enum ContactEventKind
{
    TriggerEntered,
    TriggerExited,
    Collided,
}

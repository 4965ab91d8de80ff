/*
 * Turns the compared pair lists into messages at the end of a physics step. Both methods pick a
 * message from the contact's phase and send it to each side, naming the other. Collision messages
 * also carry a record per side, refilled from the step's samples just before sending. They must
 * run after both Compare calls and before the next step clears _samples, because the events hold
 * indexes into that list.
 */
namespace Engine;

/// <summary>
/// The step's contact changes delivered as messages, triggers first, each list in the colliders' creation order: both
/// sides hear of a pair unless a handler of the first side destroyed it.
/// </summary>
public sealed partial class PhysicsSystem
{
    private void DeliverTriggerEvents()
    {
        var events = _triggerPairs.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var contact = events[i];
            var pair = contact.Pair;
            // A handler run earlier in this loop can have caused the pair to be forgotten, so the
            // flag is read again for each event.
            if (pair.Forgotten) continue;
            var message = contact.Phase switch
            {
                ContactPhase.Enter => ContactMessage.TriggerEnter,
                ContactPhase.Stay => ContactMessage.TriggerStay,
                _ => ContactMessage.TriggerExit,
            };
            _messenger.SendToBoth(pair.First, message, pair.Second, null);
            if (!pair.Forgotten) _messenger.SendToBoth(pair.Second, message, pair.First, null);
        }
    }

    private void DeliverCollisionEvents()
    {
        var events = _collisionPairs.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var contact = events[i];
            var pair = contact.Pair;
            if (pair.Forgotten) continue;
            ContactMessage message;
            if (contact.Phase == ContactPhase.Exit)
            {
                // Exit reads no sample: only the contact counts are zeroed here, and the rest of
                // each record is left as it was.
                message = ContactMessage.CollisionExit;
                pair.ForFirst!.ContactCount = 0;
                pair.ForSecond!.ContactCount = 0;
            }
            else
            {
                message = contact.Phase == ContactPhase.Enter ? ContactMessage.CollisionEnter : ContactMessage.CollisionStay;
                var sample = _samples[contact.Sample];
                sample.Fill(pair.ForFirst!);
                sample.Fill(pair.ForSecond!);
            }
            _messenger.SendToBoth(pair.First, message, null, pair.ForFirst);
            if (!pair.Forgotten) _messenger.SendToBoth(pair.Second, message, null, pair.ForSecond);
        }
    }
}

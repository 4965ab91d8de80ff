namespace Engine;

internal enum ContactMessage
{
    TriggerEnter, TriggerStay, TriggerExit,
    CollisionEnter, CollisionStay, CollisionExit,
    MouseDown, MouseDrag, MouseUp,
    TriggerEnter2D, TriggerExit2D,
}

/// <summary>
/// Calls a contact or pointer event on every enabled component of an object. The component list is
/// copied first, so handlers may add or remove components; a failing handler is logged and the others
/// still run. Calls may nest (a handler that causes another event) without allocating.
/// </summary>
internal sealed class ContactMessenger
{
    private readonly List<Component> _buffer = [];

    public void Send(GameObject target, ContactMessage message, Collider? collider = null, Collision? collision = null, Collider2D? collider2D = null)
    {
        if (target.IsDestroyed) return;
        var start = _buffer.Count;
        _buffer.AddRange(target.ComponentList);
        for (var i = start; i < _buffer.Count; i++)
        {
            var component = _buffer[i];
            if (component.IsDestroyed || !component.EnabledState) continue;
            try
            {
                Call(component, message, collider, collision, collider2D);
            }
            catch (Exception exception)
            {
                component.ReportStepFailure(exception, "On" + message);
            }
        }
        _buffer.RemoveRange(start, _buffer.Count - start);
    }

    /// <summary>Sends to the collider's object and, when the collider sits on a child, to its body's object too.</summary>
    public void SendToBoth(Collider receiver, ContactMessage message, Collider? other, Collision? collision)
    {
        Send(receiver.GameObject, message, other, collision);
        var body = receiver.AttachedRigidbody;
        if (body is not null && body.GameObject != receiver.GameObject) Send(body.GameObject, message, other, collision);
    }

    private static void Call(Component component, ContactMessage message, Collider? collider, Collision? collision, Collider2D? collider2D)
    {
        switch (message)
        {
            case ContactMessage.TriggerEnter: component.RaiseTriggerEnter(collider!); break;
            case ContactMessage.TriggerStay: component.RaiseTriggerStay(collider!); break;
            case ContactMessage.TriggerExit: component.RaiseTriggerExit(collider!); break;
            case ContactMessage.CollisionEnter: component.RaiseCollisionEnter(collision!); break;
            case ContactMessage.CollisionStay: component.RaiseCollisionStay(collision!); break;
            case ContactMessage.CollisionExit: component.RaiseCollisionExit(collision!); break;
            case ContactMessage.MouseDown: component.RaiseMouseDown(); break;
            case ContactMessage.MouseDrag: component.RaiseMouseDrag(); break;
            case ContactMessage.MouseUp: component.RaiseMouseUp(); break;
            case ContactMessage.TriggerEnter2D: component.RaiseTriggerEnter2D(collider2D!); break;
            case ContactMessage.TriggerExit2D: component.RaiseTriggerExit2D(collider2D!); break;
        }
    }
}

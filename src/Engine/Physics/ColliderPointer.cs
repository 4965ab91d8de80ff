namespace Engine;

/// <summary>
/// Pointer presses on colliders. When the primary pointer goes down and the user interface did not
/// take the press, a ray from the main camera through the pointer (triggers included) picks the
/// collider; its object receives OnMouseDown, then OnMouseDrag every later frame while the pointer is
/// held, and OnMouseUp when it is released, wherever the pointer is by then.
/// </summary>
internal sealed class ColliderPointer
{
    private readonly ContactMessenger _messenger;
    private GameObject? _pressed;

    public ColliderPointer(ContactMessenger messenger) => _messenger = messenger;

    public void Update(PhysicsSystem physics)
    {
        var world = World.Current;
        var input = world.InputFrame;
        var pressedNow = false;
        if (input.PointerWentDown && _pressed is null && !world.PointerCapturedByUserInterface && Camera.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            if (physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.AllLayers, hitTriggers: true))
            {
                _pressed = hit.Collider.GameObject;
                pressedNow = true;
                _messenger.Send(_pressed, ContactMessage.MouseDown);
            }
        }
        if (_pressed is null) return;
        if (_pressed.IsDestroyed)
        {
            _pressed = null;
            return;
        }
        if (input.PointerWentUp || !input.PointerHeld)
        {
            var released = _pressed;
            _pressed = null;
            _messenger.Send(released, ContactMessage.MouseUp);
        }
        else if (!pressedNow)
        {
            _messenger.Send(_pressed, ContactMessage.MouseDrag);
        }
    }
}

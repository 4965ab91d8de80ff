namespace Engine;

/// <summary>
/// Contact and pointer events. The physics system calls them inside the physics step (so
/// <see cref="Time.DeltaTime"/> reads the step's length) on every enabled component of both objects
/// involved: the collider's own object and, when it differs, the object of its attached rigid body.
/// Pointer events come in the frame's input phase.
/// </summary>
public abstract partial class Component
{
    /// <summary>Another collider started to overlap a trigger this component's object takes part in.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every later physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended. Not called when either collider is disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began; at least one side is a dynamic body.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later physics step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended. Not called when either collider is disabled or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The primary pointer went down over one of this object's colliders.</summary>
    protected virtual void OnMouseDown() { }

    /// <summary>Each later frame while the pointer that pressed this object stays down.</summary>
    protected virtual void OnMouseDrag() { }

    /// <summary>The pointer that pressed this object was released (wherever it is now).</summary>
    protected virtual void OnMouseUp() { }

    /// <summary>A flat (user-interface space) collider started to overlap a flat trigger on this object, or this object's trigger.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>The flat overlap ended. Not called when either collider is disabled or destroyed.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    // The physics systems deliver the events through these; the events themselves stay protected.
    internal void RaiseTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RaiseTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RaiseTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RaiseCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RaiseCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RaiseCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RaiseMouseDown() => OnMouseDown();
    internal void RaiseMouseDrag() => OnMouseDrag();
    internal void RaiseMouseUp() => OnMouseUp();
    internal void RaiseTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void RaiseTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);
}

namespace Ragbrawl.Engine;

public abstract partial class Behaviour
{
    /// <summary>A collider of this object (or of the body this object carries) started touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger and another collider started to overlap; both sides hear it.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger and another collider stopped overlapping.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
}

namespace FarmFactory.Engine;

public abstract partial class Behaviour
{
    // Sent after each physics step to enabled behaviours on the objects of both colliders
    // (and on the rigidbody's object when the collider sits on a child of it).
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
}

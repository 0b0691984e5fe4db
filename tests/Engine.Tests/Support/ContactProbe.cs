/*
 * Added to an object in a test scene, this component counts the contact callbacks that reach it
 * and logs some of them by name, so that a test can step the physics and then check what happened
 * and in which order.
 */
using Engine;

namespace Engine.Tests;

using Engine.Physics;
using Engine.Scene;

/// <summary>Records the trigger and collision callbacks its object receives.</summary>
public sealed class ContactProbe : Component
{
    /// <summary>
    /// Entries stand in call order. Stay callbacks only raise their counters, so the list does not
    /// grow while a contact lasts.
    /// </summary>
    public readonly List<string> Events = new();
    public int Enters, Stays, Exits, CollisionEnters, CollisionStays;
    public Collision? LastCollision;

    protected internal override void OnTriggerEnter(Collider other) { Enters++; Events.Add("enter " + other.Name); }
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) { Exits++; Events.Add("exit " + other.Name); }
    protected internal override void OnCollisionEnter(Collision collision) { CollisionEnters++; Events.Add("hit " + collision.Collider.Name); }
    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;
}

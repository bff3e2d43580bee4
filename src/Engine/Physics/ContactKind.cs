/*
 * Tells contact reports apart; of these kinds, just CollisionEnter carries a Collision.
 */
namespace TransitDrive.Engine.Physics;

public enum ContactKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

/*
 * Names three kinds of physics body; an unset value is Dynamic.
 */
namespace TransitDrive.Engine.Physics;

public enum RigidbodyType { Dynamic, Kinematic, Static }

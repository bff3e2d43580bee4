/*
 * Describes one touch point; InputState takes the first one not Ended as the pointer.
 */
using System.Numerics;

namespace TransitDrive.Engine.Input;

public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

using System.Numerics;

namespace TransitDrive.Game.Vehicles;

/// <summary>A mirror of the cab: where its glass is on the vehicle, and how far out from straight back it looks (degrees, + to the right).</summary>
public readonly record struct CabMirror(string Name, Vector3 Place, float Yaw);

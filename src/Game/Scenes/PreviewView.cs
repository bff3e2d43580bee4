/*
 * Describes one camera view by name, position, look-at point and overview flag.
 */
using System.Numerics;

namespace TransitDrive.Game.Scenes;

public sealed record PreviewView(string Name, Vector3 Eye, Vector3 Target, bool Overview = false);

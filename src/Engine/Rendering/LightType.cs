/*
 * Selects a Light's kind; Light starts Directional, and Range concerns Point.
 */
namespace TransitDrive.Engine.Rendering;

public enum LightType { Directional, Point }

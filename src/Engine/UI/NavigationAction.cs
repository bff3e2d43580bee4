/*
 * Values index the array in NavigationBindings, so they must run contiguously from zero.
 */
namespace TransitDrive.Engine.UI;

public enum NavigationAction { Up, Down, Left, Right, Confirm, Back }

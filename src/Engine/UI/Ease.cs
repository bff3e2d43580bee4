/*
 * Names the easing curves that LocalMoveTween.Evaluate computes; Linear takes its default branch.
 */
namespace TransitDrive.Engine.UI;

public enum Ease { Linear, OutQuad, InOutQuad, OutBack }

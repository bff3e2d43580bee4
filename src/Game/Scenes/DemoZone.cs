/*
 * Watches a trigger for colliders tagged "Player", reporting entry and exit in an optional status
 * text and logging entry.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Scenes;

/// <summary>Tells the player when they are inside the zone.</summary>
public sealed class DemoZone : Behaviour
{
    public Text? Status { get; set; }
    /// <summary>
    /// Goes up on each tagged entry and down on each tagged exit, so it is above zero while the
    /// player overlaps.
    /// </summary>
    public int Inside { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Inside++;
        if (Status is not null) Status.Content = "In the zone!";
        Runtime.Log.Info("Demo: entered the zone");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Inside--;
        if (Status is not null) Status.Content = "Left the zone";
    }
}

using System.Collections;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>Makes its object vanish five seconds of game time after each activation.</summary>
public sealed class DisableItself : Behaviour
{
    public const float Seconds = 5f;

    // Deactivating the object stops the wait, so each activation gets a full five seconds.
    protected override void OnEnable() => StartCoroutine(WaitForIt());

    public IEnumerator WaitForIt()
    {
        yield return new WaitForSeconds(Seconds);
        GameObject.SetActive(false);
    }
}

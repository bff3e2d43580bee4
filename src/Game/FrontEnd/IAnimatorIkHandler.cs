namespace TransitDrive.Game.FrontEnd;

/// <summary>Something that takes part in a character animator's inverse-kinematics pass.</summary>
public interface IAnimatorIkHandler
{
    void OnAnimatorIK(int layerIndex);
}

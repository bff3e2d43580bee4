namespace TransitDrive.Game.FrontEnd;

/// <summary>The four limbs a character's inverse-kinematics pass can pin.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

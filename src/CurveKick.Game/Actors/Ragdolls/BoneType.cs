namespace CurveKick.Game.Actors;

/// <summary>Which part of the body a ragdoll bone is (set per bone; the logic does not read it).</summary>
public enum BoneType
{
    Pelvis = 0,
    Head = 1,
    MiddleSpine = 2,
    LeftArm = 3,
    LeftElbow = 4,
    RightArm = 5,
    RightElbow = 6,
    LeftHips = 7,
    leftKnee = 8,
    RightHips = 9,
    RightKnee = 10,
}

using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// Where the rearmost corners of a vehicle (its trailer's, when it tows one) will go at the steering
/// it has now: the rig's kinematic model stepped on at a constant wheel angle and speed, a physics
/// step's travel at a time, its corners kept every <see cref="SampleSpacing"/> metres of travel.
/// Towing, the steps stop where the hitch reaches its angle limit, the jack-knife.
/// </summary>
public sealed class SweptPath
{
    public const int MaxSamples = 16;

    /// <summary>Metres of the rear axle's travel between kept samples.</summary>
    public const float SampleSpacing = 1f;

    private readonly Vector2[] _left = new Vector2[MaxSamples + 1];
    private readonly Vector2[] _right = new Vector2[MaxSamples + 1];
    private readonly float[] _travel = new float[MaxSamples + 1];

    /// <summary>How many samples are kept, the pose now included.</summary>
    public int Count { get; private set; }

    public Vector2 Left(int i) => _left[i];

    public Vector2 Right(int i) => _right[i];

    /// <summary>Metres the rear axle has travelled to sample <paramref name="i"/>.</summary>
    public float Travel(int i) => _travel[i];

    /// <summary>Whether the hitch reaches its limit within the length predicted.</summary>
    public bool JackKnifes { get; private set; }

    /// <summary>Where the rearmost corners stand when the hitch reaches its limit (valid when <see cref="JackKnifes"/>).</summary>
    public Vector2 JackKnifeLeft { get; private set; }

    public Vector2 JackKnifeRight { get; private set; }

    /// <summary>The rig's pose after the last step taken.</summary>
    public RigPose End { get; private set; }

    /// <summary>
    /// Predicts <paramref name="length"/> metres of travel (at most <see cref="MaxSamples"/> samples)
    /// at <paramref name="speed"/> m/s along the heading (negative reversing), each step
    /// <paramref name="stepSeconds"/> long, at <paramref name="steerDegrees"/> of wheel angle.
    /// </summary>
    public void Predict(in RigModel model, in RigPose start, float steerDegrees, float speed, float stepSeconds, float length)
    {
        var steer = steerDegrees * MathUtil.Deg2Rad;
        var step = speed * MathF.Max(stepSeconds, 1e-3f);
        // A crawl still gets a path of sensible cost: at least 2 cm a step.
        if (MathF.Abs(step) < 0.02f) step = speed < 0f ? -0.02f : 0.02f;
        var samples = Math.Clamp((int)MathF.Ceiling(length / SampleSpacing), 1, MaxSamples);
        var pose = start;
        Keep(0, model, pose, 0f);
        Count = 1;
        JackKnifes = false;
        var travelled = 0f;
        var limit = model.HitchAngleLimit;
        while (Count <= samples)
        {
            var next = model.Step(pose, step, steer);
            travelled += MathF.Abs(step);
            if (model.Towing && MathF.Abs(RigModel.HitchAngle(next)) >= limit)
            {
                JackKnifes = true;
                JackKnifeLeft = model.RearCorner(pose, -1);
                JackKnifeRight = model.RearCorner(pose, 1);
                Keep(Count++, model, pose, travelled - MathF.Abs(step));
                break;
            }
            pose = next;
            if (travelled >= Count * SampleSpacing - 1e-4f) Keep(Count++, model, pose, travelled);
        }
        End = pose;
    }

    private void Keep(int i, in RigModel model, in RigPose pose, float travelled)
    {
        _travel[i] = travelled;
        _left[i] = model.RearCorner(pose, -1);
        _right[i] = model.RearCorner(pose, 1);
    }
}

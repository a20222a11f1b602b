using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Animation;

/// <summary>
/// Everything one controller keeps while it plays an asset: parameter values, the layers, the
/// joints it poses and the buffers it blends in. Allocated once when the asset is loaded, so that
/// advancing a frame allocates nothing.
/// </summary>
internal sealed class AnimationRuntime
{
    private readonly Quaternion[] resultRotation;
    private readonly Vector3[] resultOffset;
    private readonly Quaternion[] rotationA, rotationB;
    private readonly Vector3[] offsetA, offsetB;
    private readonly bool[] touchedA, touchedB;
    private readonly BlendScratch blend;

    // The joints a clip offsets as well as turns (the hips); only those have their positions written.
    private readonly bool[] offsetJoints;

    private Transform?[] joints;
    private Quaternion[] restRotation;
    private Vector3[] restPosition;

    public AnimationRuntime(AnimationControllerAsset asset)
    {
        Asset = asset;
        var parameters = asset.Parameters;
        Floats = new float[parameters.Length];
        Ints = new int[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (parameters[i].Type == AnimationParameterType.Float) Floats[i] = parameters[i].Default;
            else Ints[i] = (int)parameters[i].Default;
        }

        var jointCount = asset.Joints.Count;
        Layers = asset.Layers.Select(l => new LayerPlayer(l, jointCount)).ToArray();
        resultRotation = new Quaternion[jointCount];
        resultOffset = new Vector3[jointCount];
        rotationA = new Quaternion[jointCount];
        rotationB = new Quaternion[jointCount];
        offsetA = new Vector3[jointCount];
        offsetB = new Vector3[jointCount];
        touchedA = new bool[jointCount];
        touchedB = new bool[jointCount];
        offsetJoints = new bool[jointCount];
        var motionCount = 0;
        foreach (var layer in asset.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.RootJoint >= 0) offsetJoints[state.RootJoint] = true;
                if (state.Blend is not { } motions) continue;
                motionCount = Math.Max(motionCount, motions.Length);
                foreach (var motion in motions)
                {
                    if (motion.RootJoint >= 0) offsetJoints[motion.RootJoint] = true;
                }
            }
        }
        blend = new BlendScratch(jointCount, motionCount);
        joints = new Transform?[jointCount];
        restRotation = new Quaternion[jointCount];
        restPosition = new Vector3[jointCount];
    }

    public AnimationControllerAsset Asset { get; }
    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly LayerPlayer[] Layers;
    public readonly List<ClipEvent> Fired = new(8);

    /// <summary>Movement the base layer's clips asked for this frame, in the object's own axes.</summary>
    public Vector3 Motion;

    public bool IsBound { get; private set; }
    public bool PoseDirty = true;

    // ---- parameters and transitions ----

    private bool Holds(in Condition c)
    {
        var type = Asset.Parameters[c.Parameter].Type;
        var value = type == AnimationParameterType.Float ? Floats[c.Parameter] : Ints[c.Parameter];
        return c.Test switch
        {
            ConditionTest.IsTrue => Ints[c.Parameter] != 0,
            ConditionTest.IsFalse => Ints[c.Parameter] == 0,
            ConditionTest.Greater => value > c.Threshold,
            ConditionTest.Less => value < c.Threshold,
            ConditionTest.AtLeast => value >= c.Threshold,
            ConditionTest.AtMost => value <= c.Threshold,
            ConditionTest.EqualTo => MathF.Abs(value - c.Threshold) <= 1e-5f,
            _ => MathF.Abs(value - c.Threshold) > 1e-5f,
        };
    }

    private bool CanTake(LayerPlayer layer, TransitionDefinition t)
    {
        if (!t.ToSelf && (t.To == layer.Current || t.To == layer.Next)) return false;
        if (t.ExitTime is { } exit)
        {
            var state = layer.CurrentState;
            var normalised = LayerPlayer.Normalised(state, layer.CurrentTime);
            // A looping state may leave at that point of any pass; others once they have played that far.
            var reached = state.Loop && exit < 1f ? normalised - MathF.Floor(normalised) >= exit : normalised >= exit;
            if (!reached) return false;
        }
        foreach (var c in t.Conditions)
        {
            if (!Holds(c)) return false;
        }
        return true;
    }

    private void Take(LayerPlayer layer, TransitionDefinition t)
    {
        // The transition that used a trigger consumes it; unused triggers stay set until something takes them.
        foreach (var c in t.Conditions)
        {
            if (Asset.Parameters[c.Parameter].Type == AnimationParameterType.Trigger) Ints[c.Parameter] = 0;
        }
        layer.StartFade(t.To, t.Duration);
        PoseDirty = true;
    }

    /// <summary>One transition at most per layer and frame; transitions from any state are checked first and may cut into a fade.</summary>
    private void EvaluateTransitions(LayerPlayer layer)
    {
        foreach (var t in layer.Definition.AnyTransitions)
        {
            if (CanTake(layer, t)) { Take(layer, t); return; }
        }
        if (layer.InTransition) return;
        foreach (var t in layer.CurrentState.Transitions)
        {
            if (CanTake(layer, t)) { Take(layer, t); return; }
        }
    }

    /// <summary>Runs the state machines for dt seconds of the controller's time; the events passed are left in <see cref="Fired"/>.</summary>
    public void Advance(float dt)
    {
        Fired.Clear();
        Motion = Vector3.Zero;
        for (var i = 0; i < Layers.Length; i++)
        {
            var layer = Layers[i];
            EvaluateTransitions(layer);
            var motion = Vector3.Zero;
            layer.Advance(dt, Floats, blend, Fired, ref motion);
            if (i == 0) Motion = motion;
        }
        PoseDirty = true;
    }

    // ---- the pose ----

    /// <summary>
    /// Finds the joints by name below the animated object and remembers their rest pose: as they stand
    /// now, or as given (a copy of a character is copied mid-pose, so it takes the original's rest pose).
    /// </summary>
    public List<string> Bind(Transform root, IReadOnlyDictionary<string, (Quaternion Rotation, Vector3 Position)>? rest)
    {
        Unbind();
        var missing = new List<string>();
        for (var j = 0; j < joints.Length; j++)
        {
            var name = Asset.Joints[j];
            var found = FindJoint(root, name);
            joints[j] = found;
            if (found is null)
            {
                missing.Add(name);
                continue;
            }
            (restRotation[j], restPosition[j]) = rest is not null && rest.TryGetValue(name, out var given)
                ? given
                : (found.LocalRotation, found.LocalPosition);
        }
        IsBound = true;
        PoseDirty = true;
        return missing;
    }

    /// <summary>Puts the joints back at rest and forgets them.</summary>
    public void Unbind()
    {
        if (!IsBound) return;
        for (var j = 0; j < joints.Length; j++)
        {
            if (joints[j] is not { } t || t.SceneObject.IsDestroyed) continue;
            t.LocalRotation = restRotation[j];
            if (offsetJoints[j]) t.LocalPosition = restPosition[j];
            joints[j] = null;
        }
        IsBound = false;
    }

    public bool HasAnyJoint => joints.Any(j => j is not null);

    public Dictionary<string, (Quaternion Rotation, Vector3 Position)> RestPose()
    {
        var rest = new Dictionary<string, (Quaternion, Vector3)>(StringComparer.Ordinal);
        for (var j = 0; j < joints.Length; j++)
        {
            if (joints[j] is not null) rest[Asset.Joints[j]] = (restRotation[j], restPosition[j]);
        }
        return rest;
    }

    // Depth first, skipping objects that carry a controller of their own (a rider animates itself).
    private static Transform? FindJoint(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<AnimationController>() is not null) continue;
            if (child.SceneObject.Name == name) return child;
            var deeper = FindJoint(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Blends the layers bottom up into one pose and writes it to the joints.</summary>
    public void ApplyPose()
    {
        Array.Fill(resultRotation, Quaternion.Identity);
        Array.Clear(resultOffset);

        foreach (var layer in Layers)
        {
            Array.Clear(layer.OutputTouched);
            var weight = layer.Weight;
            if (weight <= 0f) continue;

            Quaternion[] sourceRotation;
            Vector3[] sourceOffset;
            bool[] sourceTouched;
            if (layer.SourceFrozen)
            {
                sourceRotation = layer.FrozenRotation;
                sourceOffset = layer.FrozenOffset;
                sourceTouched = layer.FrozenTouched;
            }
            else
            {
                LayerPlayer.Sample(layer.CurrentState, layer.CurrentTime, Floats, blend, rotationA, offsetA, touchedA);
                sourceRotation = rotationA;
                sourceOffset = offsetA;
                sourceTouched = touchedA;
            }
            var fading = layer.InTransition;
            if (fading) LayerPlayer.Sample(layer.Definition.States[layer.Next], layer.NextTime, Floats, blend, rotationB, offsetB, touchedB);
            var fade = layer.FadeWeight;
            var mask = layer.Definition.Mask;

            for (var j = 0; j < resultRotation.Length; j++)
            {
                if (!mask[j]) continue;
                var inSource = sourceTouched[j];
                var inTarget = fading && touchedB[j];
                if (!inSource && !inTarget) continue;

                // A joint only one side moves blends from or to what the layers below made of it.
                Quaternion rotation;
                Vector3 offset;
                if (!fading)
                {
                    rotation = sourceRotation[j];
                    offset = sourceOffset[j];
                }
                else
                {
                    var fromRotation = inSource ? sourceRotation[j] : resultRotation[j];
                    var fromOffset = inSource ? sourceOffset[j] : resultOffset[j];
                    var toRotation = inTarget ? rotationB[j] : resultRotation[j];
                    var toOffset = inTarget ? offsetB[j] : resultOffset[j];
                    rotation = Quaternion.Slerp(fromRotation, toRotation, fade);
                    offset = Vector3.Lerp(fromOffset, toOffset, fade);
                }
                layer.OutputRotation[j] = rotation;
                layer.OutputOffset[j] = offset;
                layer.OutputTouched[j] = true;
                if (weight >= 1f)
                {
                    resultRotation[j] = rotation;
                    resultOffset[j] = offset;
                }
                else
                {
                    resultRotation[j] = Quaternion.Slerp(resultRotation[j], rotation, weight);
                    resultOffset[j] = Vector3.Lerp(resultOffset[j], offset, weight);
                }
            }
        }

        for (var j = 0; j < joints.Length; j++)
        {
            if (joints[j] is not { } t) continue;
            t.LocalRotation = restRotation[j] * resultRotation[j];
            if (offsetJoints[j]) t.LocalPosition = restPosition[j] + resultOffset[j];
        }
        PoseDirty = false;
    }
}

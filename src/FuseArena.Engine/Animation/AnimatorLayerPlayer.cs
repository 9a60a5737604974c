/*
 * Plays one layer's state machine for one animator. Advance moves the playing states on, queues
 * events and may start a cross-fade; Sample then turns the resulting times into the Output pose.
 * UpdateWeight sets Weight, which Advance reads to decide whether events fire, so it belongs
 * before Advance in a frame. Times are normalized: 1 is one full pass, and looping states keep
 * counting beyond it. While _next is set a fade is running, from _current or from a frozen
 * snapshot, towards _next.
 */
namespace FuseArena.Engine;

/// <summary>The live side of one layer in one animator: which state plays, how far, and the cross-fade in progress.</summary>
internal sealed class AnimatorLayerPlayer
{
    private readonly Pose _from;
    private readonly Pose _to;
    private readonly Pose _scratch;
    /// <summary>
    /// Holds the pose an interrupted fade had reached; read only while _fromSnapshot is true.
    /// </summary>
    private readonly Pose _snapshot;
    private AnimatorState _current;
    private float _currentTime;
    private float _currentPrevious;
    private bool _currentFresh;
    private AnimatorState? _next;
    private float _nextTime;
    private float _nextPrevious;
    private bool _nextFresh;
    private float _elapsed;
    private float _duration;
    private bool _fromSnapshot;
    private bool _weightStarted;

    public AnimatorLayerPlayer(AnimatorLayer layer, int boneCount)
    {
        Layer = layer;
        Output = new Pose(boneCount);
        _from = new Pose(boneCount);
        _to = new Pose(boneCount);
        _scratch = new Pose(boneCount);
        _snapshot = new Pose(boneCount);
        UserWeight = layer.DefaultWeight;
        // Relies on the controller having been compiled, since Compile rejects a layer whose
        // DefaultState is null.
        _current = layer.DefaultState!;
        _currentFresh = true;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>This layer's pose after the last evaluation.</summary>
    public Pose Output { get; }

    /// <summary>The weight set by code (or authored); the first layer ignores it.</summary>
    public float UserWeight { get; set; }

    /// <summary>The weight the layer is blended with this frame.</summary>
    public float Weight { get; private set; }

    public AnimatorState Current => _current;

    public float CurrentTime => _currentTime;

    public AnimatorState? Next => _next;

    public float NextTime => _nextTime;

    public bool InTransition => _next is not null;

    public void Play(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _currentTime = normalizedTime;
        // Equal previous and current times mean no exit time counts as crossed until Advance has
        // moved the state.
        _currentPrevious = normalizedTime;
        _currentFresh = true;
        _next = null;
        _fromSnapshot = false;
    }

    /// <summary>Starts a cross-fade; one that interrupts another fades from the pose as it stood.</summary>
    public void CrossFade(AnimatorState state, float seconds, float offset)
    {
        // A fade without length becomes a cut. This also keeps _duration from being zero while
        // _next is set, so the divisions by it hold.
        if (seconds <= 0f)
        {
            Play(state, offset);
            return;
        }
        // Only two states are tracked, so a third cannot join a running blend. Output, the last
        // sampled mix, is frozen as the starting pose, and the state that was fading in becomes
        // _current with its time kept.
        if (_next is not null)
        {
            _snapshot.CopyFrom(Output);
            _fromSnapshot = true;
            _current = _next;
            _currentTime = _nextTime;
            _currentPrevious = _nextTime;
        }
        _next = state;
        _nextTime = offset;
        _nextPrevious = offset;
        _nextFresh = true;
        _elapsed = 0f;
        _duration = seconds;
    }

    public void UpdateWeight(float dt, Animator animator)
    {
        float target = 1f;
        if (Layer.Index > 0)
        {
            target = UserWeight;
            if (Layer.WeightParameterIndex >= 0)
            {
                target *= Math.Clamp(animator.ValueAt(Layer.WeightParameterIndex), 0f, 1f);
            }
        }
        // The first call jumps straight to the target, so a new animator does not fade its layers
        // in from 0. Later calls move by dt / WeightBlendTime: with 0.25 and a dt of 0.05, at most
        // 0.2 per call.
        if (!_weightStarted || Layer.WeightBlendTime <= 0f)
        {
            Weight = target;
            _weightStarted = true;
            return;
        }
        Weight = MathUtil.MoveTowards(Weight, target, dt / Layer.WeightBlendTime);
    }

    /// <summary>Moves time on, queues the events passed, finishes a cross-fade that is done and takes at most one new transition.</summary>
    public void Advance(float dt, Animator animator)
    {
        bool events = Weight > 0f;
        float progress = _next is null ? 0f : _elapsed / _duration;
        float previous = _currentTime;
        _currentTime += dt * Rate(_current, animator);
        // The outgoing state fires events only during the first half of a fade, and not at all
        // once a snapshot stands in for its pose. The incoming state fires from the start.
        if (events && !_fromSnapshot && progress < 0.5f)
        {
            animator.QueueEvents(_current, previous, _currentTime, _currentFresh);
        }
        _currentFresh = false;
        _currentPrevious = previous;
        if (_next is not null)
        {
            float nextPrevious = _nextTime;
            _nextTime += dt * Rate(_next, animator);
            if (events)
            {
                animator.QueueEvents(_next, nextPrevious, _nextTime, _nextFresh);
            }
            _nextFresh = false;
            _nextPrevious = nextPrevious;
            _elapsed += dt;
            // The incoming state takes over with both its times, so ExitReached below can still
            // notice an exit time crossed during this very step.
            if (_elapsed >= _duration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _currentPrevious = _nextPrevious;
                _next = null;
                _fromSnapshot = false;
            }
        }
        AnimatorTransition? t = FindTransition(animator);
        if (t is not null)
        {
            // Triggers are used up before the fade starts, so the same one cannot set off another
            // transition on the next step.
            animator.ConsumeTriggers(t);
            CrossFade(t.Destination, t.Duration, t.Offset);
        }
    }

    public void Sample(Animator animator, Pose? below)
    {
        if (_next is null)
        {
            SampleState(_current, _currentTime, Output, below, animator);
            return;
        }
        // The snapshot stays still for the whole fade; _current's time moves on but its pose is
        // not sampled.
        if (_fromSnapshot)
        {
            _from.CopyFrom(_snapshot);
        }
        else
        {
            SampleState(_current, _currentTime, _from, below, animator);
        }
        SampleState(_next, _nextTime, _to, below, animator);
        Output.CopyFrom(_from);
        Output.BlendTowards(_to, Math.Clamp(_elapsed / _duration, 0f, 1f));
    }

    /// <summary>
    /// Gives the time one pass takes at the current speed: length 2 at speed 0.5 takes 4. Speed 0
    /// never finishes, hence infinity, and a negative speed counts by its size.
    /// </summary>
    public float LengthOf(AnimatorState state, Animator animator)
    {
        float blendValue = state.BlendParameterIndex >= 0 ? animator.ValueAt(state.BlendParameterIndex) : 0f;
        float speed = state.Speed * (state.SpeedParameterIndex >= 0 ? animator.ValueAt(state.SpeedParameterIndex) : 1f);
        float length = state.LengthAt(blendValue);
        return speed == 0f ? float.PositiveInfinity : length / MathF.Abs(speed);
    }

    private static float Rate(AnimatorState state, Animator animator)
    {
        float blendValue = state.BlendParameterIndex >= 0 ? animator.ValueAt(state.BlendParameterIndex) : 0f;
        float speed = state.Speed * (state.SpeedParameterIndex >= 0 ? animator.ValueAt(state.SpeedParameterIndex) : 1f);
        // Converts time to passes: length 2 at speed 1 gives 0.5 per second. The lower bound keeps
        // an empty motion from dividing by zero.
        return speed / MathF.Max(state.LengthAt(blendValue), 1e-4f);
    }

    private AnimatorTransition? FindTransition(Animator animator)
    {
        // During a fade the state being entered counts as the present one. Any-state transitions
        // to it are then skipped even if CanTransitionToSelf is set, or a condition that stays
        // true would restart the fade each step.
        AnimatorState heading = _next ?? _current;
        IReadOnlyList<AnimatorTransition> any = Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            if (t.Destination == heading && (_next is not null || !t.CanTransitionToSelf))
            {
                continue;
            }
            if (animator.ConditionsHold(t))
            {
                return t;
            }
        }
        // A running fade can be interrupted by any-state transitions only; a state's own
        // transitions wait until it ends.
        if (_next is not null)
        {
            return null;
        }
        IReadOnlyList<AnimatorTransition> own = _current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            if (t.HasExitTime && !ExitReached(t.ExitTime))
            {
                continue;
            }
            if (animator.ConditionsHold(t))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>A one-shot state passes its exit time once and stays past it; a looping one passes it again every pass.</summary>
    private bool ExitReached(float exitTime)
    {
        if (_currentTime < exitTime)
        {
            return false;
        }
        if (!_current.Loop)
        {
            return true;
        }
        // Compares how many exit points lie behind each time. With exit 0.9, going from 1.85 to
        // 1.95 gives floors 0 and 1, so it fires; from 1.95 to 2.05 both are 1, so it does not.
        return MathF.Floor(_currentPrevious - exitTime) < MathF.Floor(_currentTime - exitTime);
    }

    private void SampleState(AnimatorState state, float time, Pose into, Pose? below, Animator animator)
    {
        // A looping time of 2.25 becomes phase 0.25, while a one-shot stays on its last frame once
        // past 1.
        float phase = state.Loop ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f);
        switch (state.Motion)
        {
            case AnimationClip clip:
                into.Reset();
                clip.Sample(phase, into);
                break;
            case BlendTree1D blend:
                (int first, int second, float w) = blend.Locate(animator.ValueAt(state.BlendParameterIndex));
                into.Reset();
                blend.Children[first].Clip.Sample(phase, into);
                // Both clips are sampled at the same phase, so clips of different lengths stay in
                // step. The second is skipped when it would add nothing.
                if (second != first && w > 0f)
                {
                    _scratch.Reset();
                    blend.Children[second].Clip.Sample(phase, _scratch);
                    into.BlendTowards(_scratch, w);
                }
                break;
            default:
                // A state without a motion passes on the pose from below, so the layer leaves it
                // unchanged; with no pose below, it falls back to the reset pose.
                if (below is null)
                {
                    into.Reset();
                }
                else
                {
                    into.CopyFrom(below);
                }
                break;
        }
    }
}

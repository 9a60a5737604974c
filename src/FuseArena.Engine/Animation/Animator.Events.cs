/*
 * Carries clip events from playback to component methods. QueueEvents collects the names a state
 * passed in _pendingEvents, and DeliverEvents later calls the matching receivers and empties the
 * queue. RefreshReceivers prepares those receivers, one list per event name of the bound
 * controller, along with the look-at passes, and has to run before delivery can index them.
 */
namespace FuseArena.Engine;

// Clip events: queued as states pass them, then delivered to the methods of that name on the object's components.
public sealed partial class Animator
{
    /// <summary>Queues the events a state passed between two normalised times; each at most once per frame, however far the frame jumped.</summary>
    internal void QueueEvents(AnimatorState state, float from, float to, bool fromInclusive)
    {
        // An empty or backward span passes nothing, unless the start counts: then an event exactly
        // at from can still fire when to equals from.
        if (to <= from && !fromInclusive)
        {
            return;
        }
        AnimationClip? clip = state.Motion as AnimationClip;
        if (state.Motion is BlendTree1D blend)
        {
            (int first, int second, float w) = blend.Locate(_values[state.BlendParameterIndex]);
            // Only one child of a blend supplies events, so two blended clips do not both fire
            // theirs; at exactly 0.5 the first is used.
            clip = blend.Children[w > 0.5f ? second : first].Clip;
        }
        if (clip is null)
        {
            return;
        }
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].Time;
            bool passed;
            if (state.Loop)
            {
                // The event's latest occurrence at or before to, in passes since the start. With
                // at 0.25 and to 2.5 it is 2.25, which fires once even if from is 0.5 and 1.25 was
                // passed too. With at 0.8 and to 0.5 it is -0.2, before the start, and is
                // rejected.
                float last = at + MathF.Floor(to - at);
                passed = last >= 0f && (fromInclusive ? last >= from : last > from);
            }
            else
            {
                passed = at <= to && (fromInclusive ? at >= from : at > from);
            }
            if (passed)
            {
                _pendingEvents.Add(events[i].Name);
            }
        }
    }

    private void DeliverEvents()
    {
        if (_pendingEvents.Count == 0)
        {
            return;
        }
        Scene scene = Scene;
        for (int e = 0; e < _pendingEvents.Count; e++)
        {
            string name = _pendingEvents[e];
            int index = _bound!.EventIndex(name);
            // An event name the bound controller does not know is dropped silently.
            if (index < 0)
            {
                continue;
            }
            List<AnimationEventReceiver> list = _receivers[index];
            for (int i = 0; i < list.Count; i++)
            {
                AnimationEventReceiver r = list[i];
                // Checked just before each call, because an earlier receiver may have destroyed
                // this component.
                if (!r.Target.IsDestroyed)
                {
                    scene.SafeCall(r.Target, r.Call, name);
                }
            }
        }
        _pendingEvents.Clear();
    }

    /// <summary>Finds the event methods and look-at callbacks of the object's components again when its components change.</summary>
    private void RefreshReceivers()
    {
        IReadOnlyList<Component> comps = Owner.Components;
        // The component count is the change test; while it is unchanged, the lists built before
        // are kept.
        if (comps.Count == _componentsSeen)
        {
            return;
        }
        _componentsSeen = comps.Count;
        IReadOnlyList<string> names = _bound!.EventNames;
        if (_receivers.Length != names.Count)
        {
            _receivers = new List<AnimationEventReceiver>[names.Count];
            for (int i = 0; i < _receivers.Length; i++)
            {
                _receivers[i] = [];
            }
        }
        for (int e = 0; e < names.Count; e++)
        {
            _receivers[e].Clear();
            for (int c = 0; c < comps.Count; c++)
            {
                // Null means the component's type has no such method. Several components may
                // answer one event, and they are called in component order.
                Action<Component>? call = AnimationEventMethods.For(comps[c].GetType(), names[e]);
                if (call is not null)
                {
                    _receivers[e].Add(new AnimationEventReceiver(comps[c], call));
                }
            }
        }
        _lookAtPasses.Clear();
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is IAnimatorLookAtPass pass)
            {
                _lookAtPasses.Add(pass);
            }
        }
    }
}

/*
 * Runs iterator methods as cooperative routines, stepping them on the calling thread. Starting a
 * routine runs it at once up to its first wait; after that two passes, one for end-of-frame waits
 * and one for the rest, test what it waits for and advance it when that is met. A routine keeps a
 * stack of iterators, so a yielded iterator runs as a nested call. Live routines sit both in the
 * scheduler's list and in their owner's, and ending one marks it done, leaving its removal from
 * the scheduler's list to the close of a pass.
 */
using System.Collections;

namespace Velmora.Platform;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component owner = null!;
    internal IEnumerator root = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double resumeAt;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    /// <summary>
    /// Holds one routine, the latest to wait on this one; an earlier waiter that was overwritten
    /// still resumes when the routine pass sees its awaited routine done.
    /// </summary>
    internal Coroutine? waiter;
    internal bool done;
    internal bool startedThisFrame;

    public bool isDone => done;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Custom, Routine }

/// <summary>Keeps the routines and resumes them in the frame's routine and end-of-frame phases.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> running = new(64);
    bool anyDone;

    /// <summary>
    /// Includes finished routines until the next compaction.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner, root = routine };
        co.stack.Push(routine);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + owner.name + "' is inactive!");
            // Marked done so that a routine yielding this handle carries on instead of waiting
            // forever.
            co.done = true;
            return co;
        }
        // Both lists are filled before the first step, because that step may already finish the
        // routine and Finish must find it in the owner's list.
        owner.routines.Add(co);
        running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.done) return;
        Finish(co);
    }

    public void StopAll(Component owner)
    {
        // Runs backwards because Finish removes the entry from this same list.
        for (int i = owner.routines.Count - 1; i >= 0; i--) Finish(owner.routines[i]);
        owner.routines.Clear();
    }

    void Finish(Coroutine co)
    {
        co.done = true;
        co.stack.Clear();
        co.owner.routines.Remove(co);
        anyDone = true;
    }

    /// <summary>The routine phase: everything but end-of-frame waits.</summary>
    public void ResumeFrame(int frame) => Resume(false);

    /// <summary>The end-of-frame phase.</summary>
    public void ResumeEndOfFrame() => Resume(true);

    void Resume(bool endOfFrame)
    {
        // Routines started during the pass land past this count, so they are not stepped a second
        // time; removal waits until after the loop to keep the indices valid.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = running[i];
            if (co.done) continue;
            if (endOfFrame)
            {
                if (co.wait == WaitKind.EndOfFrame) Step(co);
                continue;
            }
            // A routine that yielded during the update phase has already run this frame, so a
            // next-frame wait skips one pass. Other waits only lose the flag and are tested as
            // usual.
            if (co.startedThisFrame) { co.startedThisFrame = false; if (co.wait == WaitKind.NextFrame) continue; }
            switch (co.wait)
            {
                case WaitKind.NextFrame: Step(co); break;
                case WaitKind.GameTime: if (Time.time >= co.resumeAt) Step(co); break;
                case WaitKind.RealTime: if (Engine.Current.RealTime >= co.resumeAt) Step(co); break;
                case WaitKind.Custom: if (!SafeKeepWaiting(co)) Step(co); break;
                case WaitKind.Routine: if (co.awaited is null || co.awaited.done) Step(co); break;
            }
        }
        if (anyDone) Compact();
    }

    bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.custom!.keepWaiting; }
        catch (Exception e) when (!Engine.Current.RethrowExceptions)
        {
            Log.Error("Routine wait failed: " + e);
            Finish(co);
            // Reporting "keep waiting" stops the caller from stepping the routine just finished.
            return true;
        }
    }

    // A routine waiting on one that just ended goes on in the same frame.
    void ResumeWaiter(Coroutine finished)
    {
        Coroutine? w = finished.waiter;
        finished.waiter = null;
        // The waiter may have been stopped or moved on to another wait since it registered, so its
        // state is checked before it is stepped.
        if (w is null || w.done || w.wait != WaitKind.Routine || w.awaited != finished) return;
        w.awaited = null;
        Step(w);
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order: with A, finished B, C, C moves to index 1 and
    /// the last entry is dropped.
    /// </summary>
    void Compact()
    {
        anyDone = false;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
            if (!running[r].done) running[w++] = running[r];
        running.RemoveRange(w, running.Count - w);
    }

    void Step(Coroutine co)
    {
        while (!co.done)
        {
            IEnumerator top = co.stack.Peek();
            bool more;
            Engine engine = Engine.Current;
            // Steps can nest, as when a routine starts another, so the previous running component
            // is put back even after an exception.
            Component? before = engine.Running;
            engine.Running = co.owner;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!Engine.Current.RethrowExceptions)
            {
                Log.Error("Routine of " + co.owner.GetType().Name + " on " + co.owner.name + " failed: " + e);
                Finish(co);
                return;
            }
            finally { engine.Running = before; }
            // The routine may have stopped itself inside MoveNext, which empties the stack and
            // would make the Pop below throw.
            if (co.done) return;
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); ResumeWaiter(co); return; }
                // The parent iterator continues at once, without losing a frame to the nested
                // one's end.
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    co.startedThisFrame = Engine.Current.InUpdatePhase;
                    return;
                case WaitForSeconds w:
                    // Resumes on the first pass at or after the due time: a 0.5 s wait begun at
                    // 10.0 is due at 10.5, so passes at 10.48 and 10.51 resume it at 10.51.
                    co.wait = WaitKind.GameTime; co.resumeAt = Time.time + w.seconds; return;
                case WaitForSecondsRealtime wr:
                    co.wait = WaitKind.RealTime; co.resumeAt = Engine.Current.RealTime + wr.waitTime; return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame; return;
                case CustomYieldInstruction c:
                    co.custom = c; co.wait = WaitKind.Custom;
                    co.startedThisFrame = Engine.Current.InUpdatePhase;
                    return;
                case Coroutine other:
                    if (other.done) continue;
                    co.awaited = other; other.waiter = co; co.wait = WaitKind.Routine; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                default:
                    co.wait = WaitKind.NextFrame;
                    co.startedThisFrame = Engine.Current.InUpdatePhase;
                    return;
            }
        }
    }
}

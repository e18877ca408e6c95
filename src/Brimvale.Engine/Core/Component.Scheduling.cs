/*
 * Lets a component run timed routines, schedule delayed calls, send messages and request
 * destruction. Nothing is stored here: each call is forwarded to the routine or invoke service of
 * the component's world, to the world itself, or to the owning GameObject, so the component must
 * already be attached. Routines and delayed calls are registered with this component as owner,
 * which is how the stop and cancel methods reach only its own. Starting a routine by name first
 * resolves the method by reflection and builds its enumerator, then joins the same path as
 * starting one directly.
 */
using System.Collections;
using Brimvale.Engine.Messaging;
using Brimvale.Engine.Routines;

namespace Brimvale.Engine.Core;

public abstract partial class Component
{
    // ---- timed routines ---------------------------------------------------------------------------

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the named method of this component (with one argument or none).</summary>
    public Routine? StartRoutine(string methodName, object? arg = null)
    {
        var e = World.Messages.Methods.Get(GetType(), methodName);
        // A given argument prefers the one-parameter overload; otherwise the parameterless one
        // wins. If only Blink(float) exists, StartRoutine("Blink") still selects it with a null
        // argument, and if only Blink() exists, StartRoutine("Blink", 2f) drops the 2.
        var m = arg is not null && e.OneArg is not null ? e.OneArg : e.NoArg ?? e.OneArg;
        // Checked before the call, so a method that returns something other than an IEnumerator is
        // never run by mistake.
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{this}: no routine named {methodName}");
            return null;
        }
        IEnumerator? body;
        // Guards conversion and creation of the enumerator only. An iterator method's body does
        // not run until it is first advanced, in Start below, outside this try.
        try
        {
            if (m.GetParameters().Length == 1)
            {
                if (!MessageBus.TryConvert(arg, m.GetParameters()[0].ParameterType, out var converted))
                {
                    Log.Error($"{this}: routine {methodName} cannot take {arg ?? "null"}");
                    return null;
                }
                body = e.RoutineOneArg(this, converted);
            }
            else body = e.RoutineNoArg(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{this}.{methodName}: {ex}");
            return null;
        }
        // A method that returns null starts nothing and logs nothing.
        return body is null ? null : World.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        // Null is accepted, so the result of a failed start by name can be passed straight in.
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- delayed calls ----------------------------------------------------------------------------

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negatives;
        // zero is also what Invoke passes for a one-time call.
        if (!(rate > 0f)) { Log.Error($"{this}: InvokeRepeating {methodName} needs a rate above 0"); return; }
        World.Invokes.Schedule(this, methodName, delay, rate);
    }

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => World.Invokes.CancelAll(this);
    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Invokes.IsInvoking(this, null);

    // ---- messages and objects ---------------------------------------------------------------------

    public void SendMessage(string method, object? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void SendMessage(string method, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, options);

    /// <summary>
    /// Without the typed overloads here, the value would bind to object and be boxed before
    /// reaching GameObject's own typed ones.
    /// </summary>
    public void SendMessage(string method, int arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void SendMessage(string method, float arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void SendMessage(string method, string? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void SendMessage(string method, bool arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void SendMessage(string method, System.Numerics.Vector3 arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.SendMessage(method, arg, options);

    public void BroadcastMessage(string method, object? arg, SendOptions options = SendOptions.DontRequireReceiver)
        => GameObject.BroadcastMessage(method, arg, options);

    public void Destroy(EngineObject? target, float delay = 0f) => World.Destroy(target, delay);
}

using System.Diagnostics;
using Core.Constants;
using Core.Net;
using Core.Net.Services;
using Engine;
using Game.Tests.Core;
using LocalServer;

namespace Game.Tests.Backend;

/// <summary>
/// A fresh run (every registered static reset) with a test backend on loopback, the game pointed at it (all four bases), a headless host pumping
/// the main thread, a fresh data folder with the test key, and a short request time-out.
/// </summary>
public abstract class BackendTestBase : IDisposable
{
    protected readonly CoreTestEnvironment Env = new();
    protected readonly GameServer Server = new();
    protected readonly HeadlessHost Host = new(seed: 1);

    protected BackendTestBase()
    {
        Server.Start();
        FreshRun();
    }

    /// <summary>Every registered static as a new run has it, then the game pointed at the test backend.</summary>
    protected void FreshRun()
    {
        RunState.ResetAll();
        PointAtServer();
    }

    protected virtual void PointAtServer()
    {
        BackendOptions.UseServer(Server.BaseUrl);
        BaseService.TimeoutSeconds = 5;
    }

    public virtual void Dispose()
    {
        RunState.ResetAll();
        ManagerHeader.Reset();
        BackendOptions.Apply();
        Server.Dispose();
        Env.Dispose();
    }

    /// <summary>Steps frames until the condition holds or <paramref name="seconds"/> of real time pass.</summary>
    protected bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps a few more frames so anything that would wrongly run late gets its chance.</summary>
    protected void PumpFrames(int frames = 5)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }
}

/// <summary>What a <see cref="CallBack"/> received, in order.</summary>
public sealed class CallRecord
{
    public readonly List<string> Events = new();
    public BaseResponse? Response;
    public string? Failure;

    public CallBack CallBack(Action<BaseResponse>? onSuccess = null, bool withNext = true)
    {
        var cb = new CallBack
        {
            onSuccess = r => { Events.Add("success"); Response = r; onSuccess?.Invoke(r); },
            onFail = m => { Events.Add("fail"); Failure = m; },
        };
        if (withNext) cb.onNext = () => Events.Add("next");
        return cb;
    }

    public bool Finished => Events.Contains("success") || Events.Contains("fail");
}

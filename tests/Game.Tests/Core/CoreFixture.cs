using System;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Tests.Core;

/// <summary>A headless engine per test, with the tweener's and scheduler's statics cleared on both sides.</summary>
public abstract class CoreFixture : IDisposable
{
    protected readonly HeadlessHost host;

    protected CoreFixture()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
    }

    protected GameEngine Engine => host.Engine;

    /// <summary>Run one frame of dt seconds.</summary>
    protected void Frame(float dt) => host.Step(dt);

    protected int FrameCount => Engine.Time.frameCount;

    public virtual void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }
}

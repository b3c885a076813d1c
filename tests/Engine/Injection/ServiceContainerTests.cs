/*
 * Checks how services are found by type, made on demand and written into fields marked Inject.
 * ServiceContainer is tried alone first; then SceneInstances fills a Player's field from its own
 * bindings, or from the host's container where it has none.
 */
using Canvasbeat.Engine.Injection;

// The marked field is written by the injector through reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Canvasbeat.Engine.Tests.Injection;

public class ServiceContainerTests
{
    private interface ISink { }
    private class Sink : ISink { }
    private sealed class LoudSink : Sink { }

    private sealed class Player : MonoBehaviour
    {
        [Inject] public ISink? sink;
    }

    [Fact]
    public void ALookupTakesTheExactTypeElseTheFirstAddedOfItsTypeAndAddingATypeAgainReplacesIt()
    {
        var services = new ServiceContainer();
        var loud = new LoudSink();
        var plain = new Sink();
        // The order matters: loud comes first, so it answers for ISink, which neither was added
        // as, while plain answers for its exact type Sink.
        services.Add(loud).Add(plain);
        Assert.Same(plain, services.Get<Sink>());
        Assert.Same(loud, services.Get<LoudSink>());
        Assert.Same(loud, services.Get<ISink>());

        var other = new LoudSink();
        services.Add(other);
        // The replacement takes over the place of the old one, ahead of plain, though it was added
        // later.
        Assert.Same(other, services.Get<ISink>());
        services.Remove(plain);
        // With no exact Sink left, the lookup falls back to a service derived from it.
        Assert.Same(other, services.Get<Sink>());
        var e = Assert.Throws<InvalidOperationException>(() => services.Get<string>());
        Assert.Contains("no String service", e.Message);
    }

    [Fact]
    public void ALazyServiceIsMadeOnItsFirstLookupOnceEvenWhenThreadsAskTogether()
    {
        var services = new ServiceContainer();
        var made = 0;
        services.AddLazy<ISink>(() =>
        {
            Interlocked.Increment(ref made);
            // Keeps the factory busy long enough for the other threads to ask while the service is
            // still being made.
            Thread.Sleep(20);
            return new Sink();
        });
        Assert.Equal(0, made);

        var found = new ISink?[8];
        Parallel.For(0, found.Length, i => found[i] = services.TryGet<ISink>());

        Assert.Equal(1, made);
        Assert.All(found, s => Assert.Same(found[0], s));
    }

    [Fact]
    public void WhatASceneDoesNotBindItsInstancesTakeFromTheHostsServices()
    {
        using var host = new GameHost(new Canvasbeat.Engine.Timing.SteppedClock());
        var hostSink = new Sink();
        host.Services.Add<ISink>(hostSink);
        var player = new GameObject("Player").AddComponent<Player>();

        new SceneInstances(host.Services).Inject(player);
        Assert.Same(hostSink, player.sink);

        var sceneSink = new LoudSink();
        // The same player is injected again: the scene's binding wins over the host's service and
        // overwrites the field.
        new SceneInstances(host.Services).Bind<ISink>(sceneSink).Inject(player);
        Assert.Same(sceneSink, player.sink);
        // Without the host's services passed in, nothing can fill the field, and that is an error
        // rather than a null left behind.
        Assert.Throws<InjectionException>(() => new SceneInstances().Inject(new GameObject("Other").AddComponent<Player>()));
    }
}

/*
 * Tests a service container that creates bound services on request and runs a list of modules
 * through start and quit. The fake services and modules write to a shared Journal, and its lines
 * give the order of creation, start, quit and disposal. Each test follows the life of one
 * FrameworkCore: bind or add providers, request or start, then Close.
 */
using System.Globalization;
using Engine.Services;

namespace Engine.Tests.Services;

public class FrameworkCoreTests
{
    public interface IA;
    public interface IB;
    public interface IC;

    public sealed class Journal
    {
        public List<string> Lines { get; } = [];
    }

    public sealed class A(Journal j) : IA, IDisposable
    {
        public Journal Journal { get; } = j;
        public void Dispose() => Journal.Lines.Add("dispose A");
    }

    public sealed class B : IB, IDisposable
    {
        private readonly Journal _j;
        public IA Dependency { get; }
        /// <summary>
        /// Takes its dependency as a constructor argument, so the container must have an IA ready
        /// before B can exist.
        /// </summary>
        public B(IA a, Journal j)
        {
            Dependency = a;
            _j = j;
            j.Lines.Add("create B");
        }
        public void Dispose() => _j.Lines.Add("dispose B");
    }

    public sealed class C : IC;

    private sealed class Module(string name, Journal j, bool fail = false) : IServiceModule
    {
        public string Name => name;
        public Task StartAsync(FrameworkCore core)
        {
            // Thrown directly from the call rather than through a faulted task, so the core has to
            // catch this form as well.
            if (fail) throw new InvalidOperationException("cannot start");
            j.Lines.Add("start " + name);
            return Task.CompletedTask;
        }
        public void Quit(FrameworkCore core) => j.Lines.Add("quit " + name);
    }

    [Fact]
    public void ServicesAreCreatedOnFirstRequestDependenciesFirstAndDisposedInReverse()
    {
        var j = new Journal();
        var core = new FrameworkCore();
        // The journal comes ready-made, which is why it does not appear in CreationOrder below.
        core.BindInstance(j);
        core.Bind<IA, A>();
        core.Bind<IB, B>();
        core.Bind<IC, C>();
        Assert.False(core.IsCreated<IB>());
        var b = core.Get<IB>();
        Assert.Same(b, core.Get<IB>());
        Assert.Same(core.Get<IA>(), ((B)b).Dependency);
        // IA was never requested before IB, so its place at the front comes from resolving B's
        // constructor.
        Assert.Equal([typeof(IA), typeof(IB)], core.CreationOrder);
        Assert.False(core.IsCreated<IC>());
        core.Close();
        // C was bound but never requested, so it is neither created nor disposed. A goes last
        // because B depends on it.
        Assert.Equal(["create B", "dispose B", "dispose A"], j.Lines);
    }

    [Fact]
    public async Task ProvidersStartInOrderAFailureIsReportedAndTheyQuitInReverse()
    {
        var j = new Journal();
        var errors = new List<string>();
        var core = new FrameworkCore { StartError = (name, e) => errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} --> {1}", name, e.Message)) };
        core.AddProvider(new Module("assets", j));
        core.AddProvider(new Module("broken", j, fail: true));
        core.AddProvider(new Module("store", j));
        await core.StartAsync();
        Assert.Equal(["broken --> cannot start"], errors);
        core.Close();
        // The broken module does not hold back "store", and having failed to start it gets no Quit
        // call.
        Assert.Equal(["start assets", "start store", "quit store", "quit assets"], j.Lines);
    }

    [Fact]
    public void BindingTwiceOrAfterTheFirstRequestIsRefused()
    {
        var core = new FrameworkCore();
        core.Bind<IC, C>();
        // A second binding is refused, not taken as a replacement for the first.
        Assert.Throws<InvalidOperationException>(() => core.Bind<IC, C>());
        core.Get<IC>();
        // IA itself is unbound, so the refusal comes from the earlier Get, which closes the
        // container to new bindings.
        Assert.Throws<InvalidOperationException>(() => core.Bind<IA, A>());
        core.Close();
        Assert.Throws<ObjectDisposedException>(() => core.Get<IC>());
    }
}

/*
 * Checks that the board's handler table drives start-up: the order in which handlers are bound,
 * created and handed to the command queue. The expected orders are spelled out here and compared
 * with BoardHandlers, then with the real CommandController constructor and with what the container
 * created in a CommandQueueRig. The remaining tests cover two refusals: an override for a type
 * outside the table, and a second route for a command state already taken.
 */
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Board.Commands;
using Game.Board.Handlers;

namespace Game.Tests.Board;

public sealed class BoardHandlerTableTests
{
    // The three start-up orders; each comes from the one handler table.
    public static TheoryData<string, Type[]> Orders => new()
    {
        { nameof(BoardHandlers.BindingOrder), [typeof(TouchHandler), typeof(ConnectHandler), typeof(MergeHandler), typeof(FallHandler),
            typeof(HitHandler), typeof(PostHandler), typeof(ShuffleHandler), typeof(FilterHandler), typeof(DoubleHandler), typeof(CrashHandler)] },
        // The crash handler is missing: the command queue's constructor creates it.
        { nameof(BoardHandlers.CreationOrder), [typeof(TouchHandler), typeof(ConnectHandler), typeof(MergeHandler), typeof(FallHandler),
            typeof(HitHandler), typeof(PostHandler), typeof(ShuffleHandler), typeof(FilterHandler), typeof(DoubleHandler)] },
        { nameof(BoardHandlers.WiringOrder), [typeof(TouchHandler), typeof(ConnectHandler), typeof(MergeHandler), typeof(FallHandler),
            typeof(ShuffleHandler), typeof(FilterHandler), typeof(DoubleHandler), typeof(CrashHandler), typeof(HitHandler), typeof(PostHandler)] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void EachStartUpOrderOfTheHandlersComesFromTheTable(string order, Type[] expected)
    {
        // WiringOrder is the default arm, so a new row in Orders needs its own arm here or it
        // would be compared with the wiring order.
        var actual = order switch
        {
            nameof(BoardHandlers.BindingOrder) => BoardHandlers.BindingOrder,
            nameof(BoardHandlers.CreationOrder) => BoardHandlers.CreationOrder,
            _ => BoardHandlers.WiringOrder,
        };

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void TheQueueTakesTheHandlersInWiringOrderAndCreatesTheCrashHandlerAsItsArgument()
    {
        var parameters = typeof(CommandController).GetConstructors().Single().GetParameters().Select(p => p.ParameterType);
        // Arguments are resolved by type, so the constructor's parameter list must follow the
        // table. Single() above also fails if the queue gains a second public constructor.
        Assert.Equal(BoardHandlers.WiringOrder, parameters);

        using var rig = new CommandQueueRig();
        // The container made each argument before the queue, in parameter order.
        Assert.Equal([.. BoardHandlers.WiringOrder, typeof(ICommand)], rig.Core.CreationOrder);
        // The rig has already resolved the queue, and with it all ten handlers. Creating the board
        // handlers now must add nothing: ten handlers plus ICommand stay at 11.
        rig.Core.CreateBoardHandlers();
        Assert.Equal(11, rig.Core.CreationOrder.Count);
    }

    [Fact]
    public void AnOverrideForATypeThatIsNoBoardHandlerIsRefused()
    {
        using var core = new FrameworkCore();

        var e = Assert.Throws<ArgumentException>(() => core.AddBoardHandlers(new BoardHandlerOverrides().Use<StrayHandler, StrayHandler>()));
        Assert.Contains(nameof(StrayHandler), e.Message);
        // The refusal must come before the queue is bound, so a failed call does not leave
        // ICommand registered.
        Assert.False(core.IsBound<ICommand>());
    }

    [Fact]
    public void TwoHandlersCannotTakeTheSameCommandState()
    {
        var routes = new CommandRoutes();
        // OnAny and On share one slot per state, so the second registration throws although it is
        // made through the other method.
        routes.OnAny(CState.PropDouble, () => { });

        Assert.Throws<InvalidOperationException>(() => routes.On(CState.PropDouble, (in DoublePropCommand _) => { }));
    }

    /// <summary>
    /// It derives from BaseHandler like the real handlers but has no entry in the table, which is
    /// why the override is refused.
    /// </summary>
    private sealed class StrayHandler : BaseHandler
    {
        internal override void AddRoutes(CommandRoutes routes) { }
    }
}

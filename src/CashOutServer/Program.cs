/*
 * Runs an operator command if the arguments name one, otherwise the server.
 */
using CashOutServer.Hosting;
using CashOutServer.Operator;

if (OperatorCommands.Handles(args))
    return await OperatorCommands.RunAsync(args, Console.Out, Console.Error);

var app = ServerHost.Build(args);
return await ServerHost.RunAsync(app, Console.Error);

using LunchLine.Server;

if (AdminCli.IsCommand(args))
    return AdminCli.Run(args);

WebApplication app;
try
{
    app = ServerApp.Build(args);
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException or IOException
    or System.Data.Common.DbException or TimeoutException or System.Net.Sockets.SocketException)
{
    // A wrong setting, unreadable seed data or a database that cannot be reached or migrated stops the start
    // with one clear line instead of a stack trace.
    Console.Error.WriteLine("LunchLine server cannot start: " + e.Message + (e.InnerException is { } inner ? " (" + inner.Message + ")" : ""));
    return 1;
}
app.Run();
return 0;

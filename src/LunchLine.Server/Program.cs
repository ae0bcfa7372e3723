using LunchLine.Server;

if (AdminCli.IsCommand(args))
    return AdminCli.Run(args);

WebApplication app;
try
{
    app = ServerApp.Build(args);
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException or IOException)
{
    // A wrong setting or unreadable seed data stops the start with one clear line instead of a stack trace.
    Console.Error.WriteLine("LunchLine server cannot start: " + e.Message);
    return 1;
}
app.Run();
return 0;

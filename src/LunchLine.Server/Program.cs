using LunchLine.Server;

if (AdminCli.IsCommand(args))
    return AdminCli.Run(args);

var app = ServerApp.Build(args);
app.Run();
return 0;

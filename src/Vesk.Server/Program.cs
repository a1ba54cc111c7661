using Vesk.Server.Hosting;

var app = BackendHost.Build(args);
await BackendHost.StartAsync(app);
await app.WaitForShutdownAsync();

/*
 * Builds and starts the backend with generated content, then awaits shutdown.
 */
using Vesk.Server.Content;
using Vesk.Server.Hosting;

var app = BackendHost.Build(args, contentBuilder: new GeneratedContent(Vesk.Content.ContentBuilder.DefaultPlatforms));
await BackendHost.StartAsync(app);
await app.WaitForShutdownAsync();

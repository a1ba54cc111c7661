using Microsoft.Extensions.Configuration.Memory;
using Vesk.Server.Content;
using Vesk.Server.Hosting;

var app = BackendHost.Build(args, builder =>
{
    // The standalone server listens at once and builds its content meanwhile (`/ready` tells when it is served);
    // any settings file, variable or argument may still say otherwise.
    builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
    {
        InitialData = new Dictionary<string, string?> { ["Vesk:Content:BuildInBackground"] = "true" },
    });
}, contentBuilder: new GeneratedContent(Vesk.Content.ContentBuilder.DefaultPlatforms));
await BackendHost.StartAsync(app);
await app.WaitForShutdownAsync();

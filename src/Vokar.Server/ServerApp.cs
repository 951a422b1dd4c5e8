/*
 * Turns command-line arguments into a configured but not yet started WebApplication. Build checks
 * the settings, prepares the data folder, registers the services, and then adds middleware and
 * endpoints. The Redis setting decides between two sets of services: a local store with a lone
 * hub, or shared ones built around a RedisLink. Later steps tell the modes apart by whether a
 * RedisLink is registered. The caller starts the app, and Address gives an answer only after that.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;
using Vokar.Server.Auth;
using Vokar.Server.Cluster;
using Vokar.Server.Config;
using Vokar.Server.Content;
using Vokar.Server.Ingest;
using Vokar.Server.Social;
using Vokar.Server.Rooms;
using Vokar.Server.Storage;

namespace Vokar.Server;

/// <summary>
/// Builds the server: settings, Kestrel on 127.0.0.1, structured logs, and every endpoint. The program
/// and the tests start it the same way (tests with --Vokar:Port=0 for a free port).
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args)
    {
        // appsettings.json sits beside the program, wherever it is started from.
        args = ExpandShortOptions(args);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        // Has to run before the options are used, since it may write a generated secret into them.
        // No logger exists yet, so the result is kept and logged after the app is built.
        var generatedSecret = CheckSecrets(options);

        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ");
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            // 1 << 20 is 1,048,576 bytes, the limit Kestrel puts on a request body; the
            // MaxMessageBytes setting is separate from it.
            kestrel.Limits.MaxRequestBodySize = 1 << 20;
        });

        var dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(dataDir);
        // Runs before any service is created, so none of them opens a data folder that is still
        // being filled. Only the data folder itself has been made at this point; creating its
        // content folder earlier would make Seed skip the copy.
        var seeded = Seed(options.SeedFrom, new ServerPaths(dataDir));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new ServerPaths(dataDir));
        // The factory runs when a signer is first asked for, and by then CheckSecrets has settled
        // TokenSecret.
        builder.Services.AddSingleton(sp => new TokenSigner(options.TokenSecret, TimeSpan.FromHours(options.TokenHours), sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<ServerDatabase>();
        builder.Services.AddSingleton<ContentPacks>();
        builder.Services.AddSingleton<IngestFiles>();
        if (string.IsNullOrEmpty(options.Redis))
        {
            builder.Services.AddSingleton<ISocialStore, SocialStore>();
            // With no link passed, the hub's shared side stays null and its rooms live in this
            // process alone.
            builder.Services.AddSingleton(sp => new RoomHub(sp.GetRequiredService<ILogger<RoomHub>>()));
        }
        else
        {
            // Shared mode: rooms, accounts, scores, chat and operator edits go through Redis.
            builder.Services.AddSingleton<RedisLink>();
            builder.Services.AddSingleton<ISocialStore, RedisSocialStore>();
            builder.Services.AddSingleton<ChangeFanOut>();
            builder.Services.AddSingleton(sp => new RoomHub(sp.GetRequiredService<ILogger<RoomHub>>(), sp.GetRequiredService<RedisLink>()));
        }

        var app = builder.Build();
        var log = app.Logger;
        // RedisLink is registered only in shared mode, so null here means the node runs alone.
        if (app.Services.GetService<RedisLink>() is { } link)
        {
            // A singleton is built when first requested. Asking for it here, with the result
            // unused, creates it at startup instead of leaving that to chance.
            app.Services.GetRequiredService<ChangeFanOut>();
            log.LogInformation("Node {Node} shares rooms, accounts and scores through Redis {Redis}", link.nodeId, options.Redis);
        }
        if (seeded) log.LogInformation("Seeded the content packs and pictures of {DataDir} from {Seed}", dataDir, options.SeedFrom);
        if (generatedSecret) log.LogWarning("No token secret is set: a random one was generated for this run (--Vokar:DevSecret), so tokens do not survive a restart");
        // The bound addresses are known only once the server has started; with port 0 this is
        // where the port actually chosen shows up.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            foreach (var address in addresses ?? [])
            {
                log.LogInformation("Vokar server listening on {Address} (data in {DataDir})", address, dataDir);
                // One plain line for whoever started it by hand (and for scripts that wait for it).
                Console.WriteLine($"Vokar server: {address}");
            }
        });

        if (app.Services.GetService<RedisLink>() != null)
        {
            // Redis away (restarting, unreachable): the request is refused with a reason instead of an error page.
            app.Use(async (context, next) =>
            {
                // Only Redis connection and timeout errors are caught, and only while the response
                // has not started. Once headers are sent the status can't change, so a later error
                // passes on.
                try
                {
                    await next(context);
                }
                catch (Exception e) when (e is StackExchange.Redis.RedisConnectionException or StackExchange.Redis.RedisTimeoutException && !context.Response.HasStarted)
                {
                    // Keeps the part of the message before the first semicolon; a message without
                    // one is logged whole.
                    log.LogWarning("{Method} {Path} refused: Redis cannot be reached ({Error})", context.Request.Method, context.Request.Path, e.Message.Split(';')[0]);
                    context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    await context.Response.WriteAsJsonAsync(new { error = "the shared store cannot be reached; try again" });
                }
            });
        }
        // Tied to the stopping signal rather than to the hub's disposal: the host waits for
        // running requests before it disposes services, and each open room socket is such a
        // request.
        app.Lifetime.ApplicationStopping.Register(() => app.Services.GetRequiredService<RoomHub>().CloseAll());
        // Without this middleware IsWebSocketRequest is false under Kestrel, and the rooms
        // endpoint would answer 400 to every upgrade.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        // Reading the room count takes the hub's lock, so this answer waits for whatever call the
        // core is busy with.
        app.MapGet("/health", (RoomHub hub) => Results.Json(new { status = "ok", protocol = Vokar.Rooms.Wire.WireCodec.ProtocolVersion, connections = hub.connectionCount, rooms = hub.roomCount, framesReceived = hub.framesReceived, framesQueued = hub.framesQueued }));
        AuthEndpoints.Map(app);
        RoomSocketEndpoint.Map(app);
        ConfigEndpoints.Map(app);
        ContentEndpoints.Map(app);
        SocialEndpoints.Map(app);
        IngestEndpoints.Map(app);
        // Pictures are plain files of the data folder; the file provider keeps requests inside it.
        var pictures = app.Services.GetRequiredService<ServerPaths>().picturesDir;
        // PhysicalFileProvider throws on a missing folder, and a seed may come without pictures.
        Directory.CreateDirectory(pictures);
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(pictures), RequestPath = "/pictures" });
        return app;
    }

    /// <summary>The program's own short options: --redis HOST:PORT and --node-id ID stand for --Vokar:Redis= and --Vokar:NodeId=.</summary>
    private static string[] ExpandShortOptions(string[] args)
    {
        var list = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var setting = args[i] switch { "--redis" => "Redis", "--node-id" => "NodeId", _ => null };
            // The value is joined to its setting and skipped by ++i: "--redis", "HOST:PORT"
            // becomes the single argument "--Vokar:Redis=HOST:PORT". A short option in last place
            // has no value and is passed on unchanged.
            if (setting != null && i + 1 < args.Length) list.Add($"--{ServerOptions.Section}:{setting}={args[++i]}");
            else list.Add(args[i]);
        }
        return list.ToArray();
    }

    /// <summary>The address the started server listens on (http://127.0.0.1:PORT).</summary>
    public static Uri Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        // A missing or an empty address list both end in the exception, which is what a call
        // before the start gets.
        return new Uri(addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server is not started."));
    }

    /// <summary>Copies the seed's content packs and pictures into a data folder that has no content folder yet.</summary>
    private static bool Seed(string seed, ServerPaths paths)
    {
        // The content folder itself marks a data folder as seeded. Even an empty one stops the
        // copy, so a restart doesn't bring the seed back over later edits.
        if (string.IsNullOrEmpty(seed) || Directory.Exists(paths.contentDir)) return false;
        var content = Path.Combine(seed, "content");
        // A seed path that was set but is wrong stops the start, instead of leaving a server
        // without content.
        if (!Directory.Exists(content)) throw new ServerConfigurationException($"Vokar:SeedFrom '{seed}' has no content folder.");
        Copy(content, paths.contentDir);
        if (Directory.Exists(Path.Combine(seed, "pictures"))) Copy(Path.Combine(seed, "pictures"), paths.picturesDir);
        return true;

        static void Copy(string from, string to)
        {
            // Subfolders are kept through the relative path: a/b.json under the source lands at
            // a/b.json under the target. Folders without files are not carried over, and a target
            // file that already exists throws rather than being replaced.
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: false);
            }
        }
    }

    /// <summary>
    /// Also checks the port and the message size. Returns true only when it generated a secret,
    /// which Build then warns about.
    /// </summary>
    private static bool CheckSecrets(ServerOptions options)
    {
        if (options.Port is < 0 or > 65535) throw new ServerConfigurationException($"Vokar:Port {options.Port} is not a port number.");
        if (options.MaxMessageBytes < 256) throw new ServerConfigurationException("Vokar:MaxMessageBytes must be at least 256.");
        if (!string.IsNullOrEmpty(options.TokenSecret))
        {
            // Sixteen characters pass and fifteen are refused. A configured secret wins, so
            // DevSecret has no effect when one is set.
            if (options.TokenSecret.Length < 16) throw new ServerConfigurationException("Vokar:TokenSecret must be at least 16 characters.");
            return false;
        }
        if (!options.DevSecret)
            throw new ServerConfigurationException("no token secret: set Vokar:TokenSecret (environment VOKAR__TOKENSECRET), or pass --Vokar:DevSecret=true for a random one per run.");
        // Written into the same options object that is registered as a singleton, which is how the
        // token signer gets it.
        options.TokenSecret = TokenSigner.RandomSecret();
        return true;
    }
}

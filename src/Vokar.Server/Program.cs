/*
 * Builds and runs the server; a configuration error exits with 2.
 */
using Vokar.Server;

try
{
    var app = ServerApp.Build(args);
    await app.RunAsync();
    return 0;
}
catch (ServerConfigurationException e)
{
    Console.Error.WriteLine($"vokar-server: {e.Message}");
    return 2;
}

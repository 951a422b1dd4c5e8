namespace Vokar.Server;

/// <summary>The settings do not allow the server to start (the message says which one and how to fix it).</summary>
public sealed class ServerConfigurationException(string message) : Exception(message);

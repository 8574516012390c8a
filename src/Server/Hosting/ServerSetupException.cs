namespace RankingServer.Hosting;

/// <summary>
/// A fault of the operator's set-up (a setting, the data folder, the database) found at start; the message is the
/// one line the program prints, naming the setting or file. It never carries a secret.
/// </summary>
public sealed class ServerSetupException(string message, Exception? inner = null) : Exception(message, inner);

namespace Engine;

/// <summary>Bytes that are not a readable replay (or recording): the only error reading untrusted replay bytes gives.</summary>
public sealed class ReplayFormatException(string message, Exception? inner = null) : Exception(message, inner);

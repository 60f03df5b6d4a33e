/*
 * An exception that carries nothing beyond the message its thrower supplies.
 */
namespace MediaGen;

public sealed class ToolMissingException(string message) : Exception(message);

/*
 * Thrown to the caller when no UDP port opens; later losses reach the handler as NetLoss.
 */
namespace FuseParty.Host.Network;

public sealed class NetworkException(string message, Exception? inner = null) : Exception(message, inner);

/*
 * Outcome of a WebRequest: a non-success HTTP status is ProtocolError, other failures are
 * ConnectionError.
 */
namespace Kivora.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

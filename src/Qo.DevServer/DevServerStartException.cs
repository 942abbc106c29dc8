using System;

namespace Qo.DevServer;

// The server could not start; the message says what failed and where, in one line.
public sealed class DevServerStartException : Exception
{
    public DevServerStartException()
    {
    }

    public DevServerStartException(string message) : base(message)
    {
    }

    public DevServerStartException(string message, Exception inner) : base(message, inner)
    {
    }
}

namespace Velzo.GameServer.Wire;

/// <summary>The envelope codes the server answers with.</summary>
public static class Codes
{
    public const int Ok = 0;
    public const int NoValidToken = 401;
    public const int LoginRefused = 1005000001;
    public const int BodyUnreadable = 4000001;
    public const int BadMember = 4000002;
    public const int OutOfRange = 4000003;
    public const int NotFound = 4040001;
    public const int NotAllowed = 4090001;
    public const int NotEnough = 4020001;
    public const int DebugOff = 4030001;

    /// <summary>The plain message that goes with a code.</summary>
    public static string Message(int code) => code switch
    {
        Ok => "ok",
        NoValidToken => "not logged in",
        LoginRefused => "login refused",
        BodyUnreadable => "body not readable",
        BadMember => "member missing, unknown or of the wrong type",
        OutOfRange => "value out of range",
        NotFound => "no such object",
        NotAllowed => "not allowed now",
        NotEnough => "not enough",
        DebugOff => "debug endpoints are off",
        _ => "refused",
    };
}

/// <summary>A request the server refuses: the handler stops, nothing is written, the envelope carries the code.</summary>
public sealed class RefusedException : Exception
{
    public RefusedException(int code)
        : base(Codes.Message(code))
    {
        Code = code;
    }

    public RefusedException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    public RefusedException()
        : this(Codes.BadMember)
    {
    }

    public RefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
        Code = Codes.BadMember;
    }

    public int Code { get; }

    /// <summary>Throws when <paramref name="condition"/> is false.</summary>
    public static void Unless(bool condition, int code)
    {
        if (!condition)
        {
            throw new RefusedException(code);
        }
    }
}

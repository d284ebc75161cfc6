namespace Lastlight.Net;

/// <summary>The answer to a connection request: no error, or the name of the error.</summary>
public readonly record struct ServerConnectionResult(string Error)
{
    public static readonly ServerConnectionResult NoError = new("");
    public bool IsError => Error.Length > 0;
    public override string ToString() => IsError ? Error : "NoError";
}

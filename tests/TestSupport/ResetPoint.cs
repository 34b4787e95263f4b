namespace Tallora.TestSupport;

/// <summary>Where in an exchange a <see cref="ResettingServer"/> resets the connection.</summary>
public enum ResetPoint
{
    /// <summary>As soon as the connection is accepted, before the request is read.</summary>
    OnAccept,

    /// <summary>After the whole request arrived, before any reply.</summary>
    AfterRequest,

    /// <summary>Halfway through the reply's status line and headers.</summary>
    InHeaders,

    /// <summary>After the headers and part of the body that they announced.</summary>
    InBody,
}

namespace Platform.Audio.Middleware;

/// <summary>What a middleware call that can fail reports.</summary>
public enum AudioResult
{
    Ok = 0,
    /// <summary>The handle no longer (or never did) refer to a live object.</summary>
    InvalidHandle,
    /// <summary>An argument was out of range or not a number.</summary>
    InvalidParameter,
    /// <summary>No event, parameter, bus, VCA or DSP unit by that path, id or index.</summary>
    NotFound,
    /// <summary>No bank by that name, or its file is missing.</summary>
    BankNotFound,
    /// <summary>The bank file could not be read as a bank.</summary>
    BankInvalid,
    /// <summary>The middleware has not been initialised.</summary>
    NotInitialized,
    /// <summary>The mixer had no room for another voice or bus.</summary>
    OutOfVoices,
}

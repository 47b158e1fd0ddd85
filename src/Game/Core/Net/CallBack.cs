using Core.Net.Services;

namespace Core.Net;

/// <summary>The caller's handle on one request. Every delegate is optional.</summary>
public class CallBack
{
    /// <summary>The answer arrived and its envelope has isError false.</summary>
    public Action<BaseResponse>? onSuccess;

    /// <summary>Unknown endpoint key, an error envelope, or a failed request; gets the message.</summary>
    public Action<string>? onFail;

    /// <summary>Download progress, 0 to 1, for the calls that ask for it.</summary>
    public Action<float>? onProgress;

    /// <summary>Declared for byte results; no call sets or invokes it.</summary>
    public Action<byte[]>? onSuccessWithByte;

    /// <summary>After the success or failure handling, for the calls that chain it.</summary>
    public Action? onNext;
}

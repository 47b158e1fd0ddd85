namespace Engine.Sdk;

/// <summary>What the vendor SDKs' dependency check answers.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The common part of the vendor SDKs: the dependency check and the default app.</summary>
public interface ISdkCore
{
    /// <summary>Checks and fixes the SDKs' dependencies; answers later, on a worker thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> answered);

    /// <summary>The default app instance's name.</summary>
    string GetDefaultApp();
}

/// <summary>Analytics: named events with one text parameter, and the user id.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameterName, string parameterValue);

    void SetUserId(string userId);
}

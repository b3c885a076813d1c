/*
 * Typed reads of remote values by name, plus a fetch that returns no result:
 * FirebaseRemoteConfigService reports the outcome through its static onRemoteConfigFetchComplete.
 */
namespace Quorvel.Tessaro.Core;

public interface IIRemoteRemoteConfig
{
    bool Enable { get; set; }
    int GetIntValueRemoteConfig(string name);
    float GetFloatValueRemoteConfig(string name);
    string GetStringValueRemoteConfig(string name);
    bool GetBoolValueRemoteConfig(string name);
    void FetchRemoteDataData(bool isTest);
}

/*
 * Contracts between the game and its platform services, which let memory-backed versions take the
 * place of ones that write files. Store getters take the default to hand back, so an absent key
 * needs no prior HasKey call.
 */
namespace Solemate.Platform;
// Stand-ins until the services branch is merged.
public interface IKeyValueStore { string GetString(string key, string defaultValue); void SetString(string key, string value); int GetInt(string key, int defaultValue); void SetInt(string key, int value); bool HasKey(string key); void DeleteKey(string key); }
public interface IDebugLog { void Log(string line); void Error(string line); }
public interface IAnalytics { void GameStarted(string levelName); void GameFinished(bool completed, int score, string levelName); }
public interface IHaptics { void Pulse(); }
public interface ISaveFiles { string Extension { get; } void Delete(string name); }
public interface IRandom { int Range(int minInclusive, int maxExclusive); }

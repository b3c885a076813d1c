/*
 * Puts tutorial progress, skin, claims and the current song behind one contract.
 */
using System.Collections;

namespace Quorvel.Framework;

/// <summary>The player's settings and progress.</summary>
public interface IUserData
{
    bool IsCompletedTutorial();
    int TutorialStep { get; }
    void SetTutorialStep(int step);
    string Skin { get; }
    void SetSkin(string? skin);
    object? GetClaim(string? itemID);
    ISongData? CurrentSong { get; }
    void SetCurrentSong(ISongData song);
    void Save();
    void Reset();
    /// <summary>
    /// Returns an enumerator: if written as an iterator, it does nothing until stepped.
    /// </summary>
    IEnumerator ClaimSongAdsReward(ISongData song, string rewardName, int amount);
}

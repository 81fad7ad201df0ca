namespace TalpexSdk;

/// <summary>
/// The game-server adapter: the signed-in player, leaderboards, tournaments and notifications. Every call
/// with a result is asynchronous and ends with an error when it fails. The SDK starts a registered one after
/// its other adapters, with the remote record's game-server settings.
/// </summary>
public interface INakamaAdapter : IAdapter, IStarter<NakamaConfig>
{
    /// <summary>Raised once for each notification the game server pushes, on whatever thread it arrives.</summary>
    event Action<Notification>? OnReceivedNotification;

    /// <summary>The signed-in player, shared by reference.</summary>
    User User { get; set; }

    string DefaultLeaderboardId { get; }

    string GetLeaderboardIdBy(LeaderboardType type);

    Task AuthenticateIfRequired();

    Task<User> FetchUser();

    Task UpdateUser(string? username, string? displayName, string? avatarUrl, Dictionary<string, object?>? metadata);

    Task<bool> ConnectSocket();

    Task<LeaderboardList> GetLeaderboards(bool byCountry);

    Task<LeaderboardRecordList> ListLeaderboardRecords(string leaderboardId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry);

    Task<LeaderboardRecordList> ListLeaderboardRecordsAroundMe(string leaderboardId, long? expiry, int limit, string? cursor, bool byCountry);

    /// <summary>A score to the default leaderboard.</summary>
    Task<LeaderboardRecord> SubmitScoreToLeaderboard(long score, long subScore, Dictionary<string, object?>? metadata);

    Task<LeaderboardRecord> SubmitScoreToLeaderboard(string leaderboardId, long score, long subScore, Dictionary<string, object?>? metadata);

    Task<TournamentList> GetTournaments(long? startTime, long? endTime, bool byCountry);

    Task<TournamentRecordList> ListTournamentRecords(string tournamentId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry);

    Task<TournamentRecordList> ListTournamentRecordsAroundMe(string tournamentId, long? expiry, int limit, string? cursor, bool byCountry);

    /// <summary>True when the player is in the tournament.</summary>
    Task<bool> JoinTournament(string tournamentId);

    Task<LeaderboardRecord> SubmitScoreToTournament(string tournamentId, long score, long subScore, Dictionary<string, object?>? metadata);

    Task<NotificationList> ListNotifications(int limit, string? cursor);

    Task<bool> DeleteNotifications(IReadOnlyList<string> notificationIds);
}

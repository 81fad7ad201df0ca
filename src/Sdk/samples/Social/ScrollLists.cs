using Drovane.Engine;

namespace TalpexSdk.Samples;

public enum ScrollerViewState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

/// <summary>The list that answers a cell's buttons.</summary>
public interface ICellDelegate<in TCell>
{
    void OnCellClick(TCell cell);
    void OnSubmitScoreClick(TCell cell);
    void OnShowRanksClick(TCell cell);
    void OnJoinClick(TCell cell);
}

/// <summary>The messages the social lists show and log.</summary>
public static class SocialTexts
{
    public const string NoService = "No social service is configured.";
    public const string Loading = "Loading...";
    public const string Empty = "Nothing to show.";

    /// <summary>An id as the log may show it: whether there is one, never the id itself.</summary>
    public static string Hidden(string? id) => string.IsNullOrEmpty(id) ? "(none)" : "(hidden)";

    internal static void NotSupported(string operation, object owner) =>
        TalpexLogger.LogError(operation + " is not supported by " + owner.GetType().Name + ".");
}

/// <summary>
/// The data of one recyclable list: its load state, its loading indicator and the last page it loaded. The list
/// view is found among its children when it is created; it asks this object for the count and for each cell.
/// </summary>
public abstract class ScrollDataSource<T> : Component, IRecyclableListSource where T : new()
{
    private ScrollerViewState _state;

    public GameObject? loadingObject;

    /// <summary>Optional: says why the list is empty (loading, failed, no service, nothing there).</summary>
    public UIText? statusText;

    protected RecyclableList? scroller;
    protected T data = new();

    public RecyclableList? Scroller => scroller;
    public T Data => data;

    public ScrollerViewState State
    {
        get => _state;
        protected set
        {
            _state = value;
            switch (value)
            {
                case ScrollerViewState.None:
                case ScrollerViewState.Failed:
                    loadingObject?.SetActive(false);
                    break;
                case ScrollerViewState.Loading:
                    loadingObject?.SetActive(true);
                    Status(SocialTexts.Loading);
                    break;
                case ScrollerViewState.Loaded:
                    loadingObject?.SetActive(false);
                    ReloadData();
                    Status(GetItemCount() == 0 ? SocialTexts.Empty : "");
                    break;
            }
        }
    }

    protected override void OnCreate()
    {
        scroller = GameObject.GetComponentInChildren<RecyclableList>(includeInactive: true);
        if (scroller is not null) scroller.DataSource = this;
    }

    public abstract int GetItemCount();

    public abstract void SetCell(Component cell, int index);

    public virtual void ReloadData() => scroller?.ReloadData();

    protected void Status(string text)
    {
        if (statusText is not null && !statusText.IsDestroyed) statusText.Text = text;
    }

    /// <summary>The adapter, or null after saying in the list and the log that there is none.</summary>
    protected INakamaAdapter? AdapterOrReport()
    {
        var adapter = Talpex.NakamaAdapter;
        if (adapter is not null) return adapter;
        TalpexLogger.LogAlways(SocialTexts.NoService, TalpexLogType.Warning, SocialServerLog.Tag);
        State = ScrollerViewState.Failed;
        Status(SocialTexts.NoService);
        return null;
    }

    /// <summary>A failed load: logged, the list marked failed, its old data kept.</summary>
    protected void Fail(Exception e)
    {
        TalpexLogger.Log(e.Message, SocialServerLog.Tag);
        if (IsDestroyed) return;
        State = ScrollerViewState.Failed;
        Status("Could not load: " + e.Message);
    }
}

internal static class SocialServerLog
{
    public const string Tag = "Nakama";
}

/// <summary>One cell of a recyclable list, bound to one item at a time.</summary>
public abstract class CellItem<T> : Component
{
    public T Item { get; private set; } = default!;
    public int Index { get; private set; }
    public ICellDelegate<CellItem<T>>? Delegate { get; set; }

    /// <summary>Shows the item; a reused cell is configured again, so this writes every field it shows.</summary>
    public virtual void Configure(T item, int index)
    {
        Item = item;
        Index = index;
    }

    public abstract void OnSubmitScoreClick();
    public abstract void OnShowRanksClick();
    public abstract void OnJoinClick();
}

internal static class CellText
{
    public static void Set(UIText? text, string? value)
    {
        if (text is not null) text.Text = value ?? "";
    }
}

// ---- cells ------------------------------------------------------------------------------------

public sealed class LeaderboardCell : CellItem<Leaderboard>
{
    public UIText? txtId, txtTitle, txtDescription, txtCreateDate;

    public override void Configure(Leaderboard item, int index)
    {
        base.Configure(item, index);
        CellText.Set(txtId, item.Id);
        CellText.Set(txtTitle, item.GetTitle());
        CellText.Set(txtDescription, item.GetDescription());
        CellText.Set(txtCreateDate, item.CreateDateUtc.ToString("MM/dd/yyyy", System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);
    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);
    public override void OnJoinClick() => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}

public sealed class LeaderboardRecordCell : CellItem<LeaderboardRecord>
{
    public UIText? txtUsername, txtRank, txtScore;
    public UIImage? imageAvatar;

    /// <summary>Optional: the cell's ground, in <see cref="ownColor"/> on the player's own record.</summary>
    public UIImage? background;
    public Rgba ownColor;
    private Rgba _otherColor;

    protected override void OnCreate()
    {
        if (background is not null) _otherColor = background.Color;
    }

    public override void Configure(LeaderboardRecord item, int index)
    {
        base.Configure(item, index);
        if (background is not null)
            background.Color = item.OwnerId is { Length: > 0 } owner && owner == Talpex.NakamaAdapter?.User?.Id ? ownColor : _otherColor;
        CellText.Set(txtUsername, item.DisplayName);
        CellText.Set(txtRank, "#" + item.Rank);
        CellText.Set(txtScore, item.Score);
        // Pictures are not downloaded here: the avatar keeps its placeholder whatever the address.
        _ = item.AvatarUrl is { Length: > 0 } url && url != "null";
    }

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);
    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);
    public override void OnJoinClick() => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}

/// <summary>What a tournament cell asks its list: whether the player is in that tournament.</summary>
public interface ITournamentEntries
{
    bool HasJoined(string? tournamentId);
}

public sealed class TournamentCell : CellItem<Tournament>
{
    public const string JoinText = "Join";
    public const string JoinedText = "Joined";

    public UIText? txtId, txtTitle, txtDescription, txtStartDate, txtEndDate;
    public UIButton? btnJoin, btnSubmitScore;

    /// <summary>
    /// The join state comes from the joins the player made in this list: binding a cell, also while scrolling,
    /// never asks the server to join.
    /// </summary>
    public override void Configure(Tournament item, int index)
    {
        base.Configure(item, index);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        CellText.Set(txtId, item.Id);
        CellText.Set(txtTitle, item.Title);
        CellText.Set(txtDescription, item.Description);
        CellText.Set(txtStartDate, string.Format(culture, "Start Date: {0:MM/dd/yyyy}", item.StartDateUtc));
        CellText.Set(txtEndDate, string.Format(culture, "End Date: {0:MM/dd/yyyy}", item.EndDateUtc));
        bool joined = item.CanEnter && Delegate is ITournamentEntries entries && entries.HasJoined(item.Id);
        if (btnJoin is not null)
        {
            btnJoin.Interactable = item.CanEnter && !joined;
            CellText.Set(btnJoin.GameObject.GetComponentInChildren<UIText>(), joined ? JoinedText : JoinText);
        }
        if (btnSubmitScore is not null) btnSubmitScore.Interactable = joined;
    }

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);
    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);
    public override void OnJoinClick() => Delegate?.OnJoinClick(this);
}

public sealed class NotificationCell : CellItem<Notification>
{
    public UIText? txtId, txtSubject, txtCreateDate;

    public event Action<NotificationCell>? OnDelete;

    public override void Configure(Notification item, int index)
    {
        base.Configure(item, index);
        CellText.Set(txtId, item.Id);
        CellText.Set(txtSubject, item.Subject);
        CellText.Set(txtCreateDate, Utils.ToTimeAgo(item.CreateUtcTime));
    }

    public void OnDeleteClick() => OnDelete?.Invoke(this);

    /// <summary>How many delete handlers listen (one once bound, however often).</summary>
    public int DeleteListenerCount => OnDelete?.GetInvocationList().Length ?? 0;

    public override void OnSubmitScoreClick() => Delegate?.OnSubmitScoreClick(this);
    public override void OnShowRanksClick() => Delegate?.OnShowRanksClick(this);
    public override void OnJoinClick() => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}

/// <summary>One avatar choice.</summary>
public sealed class AvatarViewModel
{
    public int Index { get; set; }
    public string? Url { get; set; }
    public bool IsSelected { get; set; }
}

public sealed class AvatarCell : CellItem<AvatarViewModel>
{
    public UIImage? avatar, frame, tick;
    public UIButton? selectButton;
    public UIText? caption;
    private Rgba _frameDefaultColor;

    protected override void OnCreate()
    {
        if (frame is not null) _frameDefaultColor = frame.Color;
        tick?.GameObject.SetActive(false);
        if (selectButton is not null) selectButton.onClick += Select;
    }

    protected override void OnDestroyed()
    {
        if (selectButton is not null) selectButton.onClick -= Select;
    }

    public override void Configure(AvatarViewModel item, int index)
    {
        base.Configure(item, index);
        try
        {
            if (frame is not null) frame.Color = item.IsSelected && tick is not null ? tick.Color : _frameDefaultColor;
            tick?.GameObject.SetActive(item.IsSelected);
            CellText.Set(caption, Caption(item));
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
        }
    }

    // The picture is not downloaded; its file name tells the choices apart.
    private static string Caption(AvatarViewModel item)
    {
        var url = item.Url ?? "";
        int slash = url.LastIndexOf('/');
        return slash >= 0 && slash < url.Length - 1 ? url[(slash + 1)..] : url;
    }

    /// <summary>The select button: marks the item and tells the list.</summary>
    public void Select()
    {
        if (Item is null) return;
        Item.IsSelected = true;
        Delegate?.OnCellClick(this);
    }

    public override void OnSubmitScoreClick() => SocialTexts.NotSupported(nameof(OnSubmitScoreClick), this);
    public override void OnShowRanksClick() => SocialTexts.NotSupported(nameof(OnShowRanksClick), this);
    public override void OnJoinClick() => SocialTexts.NotSupported(nameof(OnJoinClick), this);
}

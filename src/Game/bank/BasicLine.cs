using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>One place in a line; its rank is set by the line.</summary>
public class BasicLineDot : Component
{
    public int index;
}

/// <summary>Dots in queue order that are handed out front-most free first.</summary>
public class BasicLine : Component
{
    public List<BasicLineDot> dotsByOrder = new();
    public List<BasicLineDot> emptyDots = new();
    private bool _isInit;

    protected static readonly Comparison<BasicLineDot> ByIndex = (a, b) => a.index.CompareTo(b.index);

    protected override void OnCreate() => TryToInit();

    public void TryToInit()
    {
        if (_isInit) return;
        _isInit = true;
        Init();
    }

    public virtual int GetTotalDotCount() => dotsByOrder.Count;
    public virtual bool IsFull() => emptyDots.Count == 0;

    public virtual void Init()
    {
        emptyDots.Clear();
        for (int i = 0; i < dotsByOrder.Count; i++)
        {
            dotsByOrder[i].index = i;
            emptyDots.Add(dotsByOrder[i]);
        }
    }

    public virtual BasicLineDot? GetDot()
    {
        if (emptyDots.Count == 0) return null;
        var dot = emptyDots[0];
        emptyDots.RemoveAt(0);
        return dot;
    }

    public virtual void GiveDot(BasicLineDot dot)
    {
        if (emptyDots.Contains(dot)) return;
        emptyDots.Add(dot);
        emptyDots.Sort(ByIndex);
    }

    public virtual void ResetLine() => Init();
}

/// <summary>What stands in a line: holds at most one dot of it.</summary>
public class BasicLineController : Component
{
    public BasicLine? basicLine;
    public BasicLineDot? CurrentDot { get; private set; }

    public virtual void SetLine(BasicLine? line) => basicLine = line;

    public virtual void SetCurrentDot(BasicLineDot? dot) => CurrentDot = dot;

    public virtual void HandleReturnDot(BasicLineDot dot)
    {
        basicLine?.GiveDot(dot);
        CurrentDot = null;
    }

    /// <summary>Returns the held dot first, so the front-most free dot may be the one just left.</summary>
    public bool TryMoveToNextDot()
    {
        if (basicLine is null || basicLine.IsFull()) return false;
        TryReturnDot();
        SetCurrentDot(basicLine.GetDot());
        return true;
    }

    public void TryReturnDot()
    {
        if (CurrentDot is { } dot) HandleReturnDot(dot);
    }

    public void RemoveLine()
    {
        TryReturnDot();
        SetLine(null);
    }
}

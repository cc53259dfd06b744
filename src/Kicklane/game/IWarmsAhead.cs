/// <summary>A part of a level with work done ahead while its level waits switched off (a breakable's hull), so that the switch-on does none.</summary>
public interface IWarmsAhead
{
    void WarmAhead();
}

namespace Kestrune;

/// <summary>The gem shop's model as the screens that open it see it: its close callback.</summary>
public interface IPurchaseGemsModel
{
    Action? OnClose { set; }
}

namespace Korvo.Core.Startup;

/// <summary>What the start-up asks of the consent panel: show it, confirm consent without it, and whether it still shows.</summary>
public interface IConsentPanel
{
    bool IsShowing { get; }

    void Show(bool animated, bool viaSplash = false);

    void UserUnderstands();
}

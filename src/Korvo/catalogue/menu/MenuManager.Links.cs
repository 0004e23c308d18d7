using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.Share;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    // A link that arrived while the menu runs, waiting for the moment it can be followed.
    private bool _receivedLinkWaiting;

    private void listenForLinks() => ReceivedLinks.LinkReceived += onLinkReceived;

    private void stopListeningForLinks() => ReceivedLinks.LinkReceived -= onLinkReceived;

    /// <summary>
    /// A link handed over by a second start while the menu runs: the menu follows it at once, as it
    /// would at its creation; during a workout or a share it waits until they have ended.
    /// </summary>
    private void onLinkReceived(string link)
    {
        TarselLog.Log("Received dynamic link {0}", link);
        DynamicLinkCreator.CheckUrlForDeepLink(link);
        if (DynamicLinkCreator.ReceivedDeepLink) _receivedLinkWaiting = true;
    }

    /// <summary>Run every frame: cheap until a link waits.</summary>
    private void followWaitingLink()
    {
        if (!_receivedLinkWaiting || KorvoState.InsideWorkout || IsSharing || _topLevelButtons.Count == 0) return;
        _receivedLinkWaiting = false;
        findDeepLinkCategory();
        if (!DynamicLinkCreator.ReceivedDeepLink) return;
        _deepLinkCategoryButton = null;
        _deepLinkMoveButton = null;
        var name = DynamicLinkCreator.ReceivedDeepLinkCategory + "_Button";
        // The last button of that name, as when the list is built.
        foreach (var button in _topLevelButtons)
        {
            if (button is Button b && b.SceneObject.Name == name) _deepLinkCategoryButton = b;
        }
        if (_deepLinkCategoryButton is null)
        {
            DynamicLinkCreator.ReceivedDeepLink = false;
            return;
        }
        Game.ShareSheet.Close();
        leaveFullScreen();
        stopSequences();
        StartRoutine(followDeepLink());
    }
}

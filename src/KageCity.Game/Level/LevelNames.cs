namespace KageCity.Game.Level;

/// <summary>Object, child and component names and build indices that level code finds things by.</summary>
public static class LevelNames
{
    public const string GameManager = "GameManager";
    public const string UIController = "UIController";
    public const string CarCamera = "CarCamera";
    public const string MiniMapCamera = "MiniMapCamera";

    /// <summary>The group some levels keep their opening cut-scenes in; it goes, with the skip button, at the hand-over.</summary>
    public const string CutScenesVorlek = "CutScenes_Vorlek";

    /// <summary>The child of the loading panel that cycles the hints.</summary>
    public const string Hints = "hints";

    /// <summary>The child of the blocked-area message that holds its text.</summary>
    public const string Text = "Text";

    /// <summary>Children of a zone's information panel: the page text and the paging button.</summary>
    public const string InfoPageText = "PointText";
    public const string InfoNextButton = "Next";

    /// <summary>Part of the name of every dynamic object (a crate the player can carry and delivery zones count).</summary>
    public const string DynamicObjectMark = "D_";

    /// <summary>Buttons of the level-complete panel, by child name.</summary>
    public const string NextButton = "Next";
    public const string MenuButton = "Menu";

    /// <summary>Beside a typed story, under the same parent: the page button and the image that say the story is out.</summary>
    public const string StoryNextButton = "Next";
    public const string StoryDoneImage = "OK";

    public const int MenuBuildIndex = 0;

    /// <summary>The last story level; completing it unlocks nothing more and offers no next level.</summary>
    public const int LastLevelBuildIndex = 8;
}

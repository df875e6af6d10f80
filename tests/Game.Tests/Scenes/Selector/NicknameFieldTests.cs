/*
 * Types an overlong name into the selection screen's nickname field and checks that the shortened
 * text reaches both the shared value and the preferences.
 */
using Platform.Input;
using Platform.Preferences;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Selector;

public sealed class NicknameFieldTests
{
    [Fact]
    public void TheSelectionScreenEditsTheOnlineNameKeptInThePreferencesUpToTwentyFourLetters()
    {
        using var world = new TestWorld();
        GameScenes.Register();
        SceneManager.LoadScene(SelectorScene.Name);
        world.Steps(3);
        var field = GameObject.Find("Nickname")!.GetComponent<InputField>()!;
        Assert.Equal(24, field.CharacterLimit);
        EventSystem.Current!.SetSelectedGameObject(field.GameObject);
        world.Step();
        // These are 36 characters; the limit of 24 falls exactly after "driver".
        world.Keyboard.TypeText("Zed the very fast driver of the ring");
        world.Step();
        world.Tap(Key.Enter);
        Assert.Equal("Zed the very fast driver", GameValues.Nickname.Value);
        // The stored text carries its own quotation marks, under the id with an underscore before
        // it.
        Assert.Equal("\"Zed the very fast driver\"", PlayerPreferences.GetString("_" + GameValues.NicknameId));
    }
}

/*
 * Manages the children's profiles from a panel laid over the grown-ups' corner. The constructor
 * builds one row for each possible slot, and `RefreshChildren` then shows, places and fills the
 * rows from `Profiles`, so each change to a profile ends with a refresh. Naming is the one state
 * kept between calls: `NameChild` starts it, the corner's `Update` feeds the frame's typed
 * characters to `Type`, and `EndNaming` stops it. Removal goes through the corner's two questions
 * before anything is deleted.
 */
using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The grown-ups' corner's panel of the children who play: a row for each with their animal (a tap
/// shows the next of the eight), their name (a tap starts typing it; the enter key or a second tap
/// ends it) and a remove button that asks twice; a button adds a child, up to four. The last
/// child cannot be removed: one always plays.
/// </summary>
public sealed class ChildrenPanel
{
    private const float RowHeight = 76;

    private readonly GameObject _children;
    /// <summary>
    /// Indexed by slot, not by place on screen: a removed child leaves its row here, only hidden.
    /// </summary>
    private readonly GameObject[] _childRows = new GameObject[Profiles.Most];
    private readonly Action _click;
    private readonly AskTwiceAction _askTwice;
    private int _editing = -1;
    /// <summary>
    /// The name as typed so far, before cleaning; it means something only while `_editing` is 0 or
    /// more.
    /// </summary>
    private string _typed = "";

    /// <summary>The child being named (a slot), or -1.</summary>
    public int Editing => _editing;

    /// <summary>Asks twice before <c>done</c> runs (the corner's question for losing progress).</summary>
    public delegate void AskTwiceAction(int? child, string title, string text, string answer, Action done);

    /// <summary>
    /// `Build` fills `_childRows` and returns the panel, which `Runtime` and `Store` are reached
    /// through, so neither can be used until this has finished.
    /// </summary>
    public ChildrenPanel(GameObject corner, Action click, AskTwiceAction askTwice)
    {
        _click = click;
        _askTwice = askTwice;
        _children = Build(corner);
    }

    private Runtime Runtime => _children.Runtime!;
    private Engine.Storage.SettingsStore Store => Runtime.Store;
    private void Click() => _click();

    public bool IsShown => _children.ActiveSelf;

    public void Show()
    {
        _children.SetActive(true);
        RefreshChildren();
    }

    public void HideChildren()
    {
        Click();
        EndNaming();
        _children.SetActive(false);
    }

    public void AddChild()
    {
        // Adding ends any naming first, even when the add is then refused.
        EndNaming();
        var profiles = Profiles.Of(Store);
        var taken = profiles.Slots.Select(profiles.Animal).ToHashSet();
        // The lowest animal nobody has: with 0, 1 and 3 taken this gives 2. If all were taken,
        // `FirstOrDefault` would give 0, a repeat.
        var animal = Enumerable.Range(0, Profiles.AnimalCount).FirstOrDefault(a => !taken.Contains(a));
        if (profiles.Add(animal) == null)
        {
            TapRefusal.Shake(_children.FindChild("AddChild")!); // four already
            return;
        }
        Click();
        RefreshChildren();
    }

    /// <summary>The next of the eight animals for that child.</summary>
    public void NextAnimal(int slot)
    {
        Click();
        var profiles = Profiles.Of(Store);
        // The remainder wraps the last animal round to the first: with eight, 7 becomes (7 + 1) %
        // 8 = 0.
        profiles.SetAnimal(slot, (profiles.Animal(slot) + 1) % Profiles.AnimalCount);
        RefreshChildren();
    }

    /// <summary>Starts typing the child's name; a second tap, the enter key or another button ends it.</summary>
    public void NameChild(int slot)
    {
        Click();
        // Must be read before `EndNaming`, which sets `_editing` to -1; otherwise a second tap on
        // the same name would start typing again instead of ending it.
        var again = _editing == slot;
        EndNaming();
        if (again) return;
        _editing = slot;
        _typed = Profiles.Of(Store).Name(slot);
        Runtime.Input.WantsText = true;
        RefreshChildren();
    }

    public void RemoveChild(int slot)
    {
        EndNaming();
        var profiles = Profiles.Of(Store);
        if (profiles.Count == 1)
        {
            TapRefusal.Shake(_childRows[slot].FindChild("ChildRemove" + (slot + 1).ToString(CultureInfo.InvariantCulture))!); // one child always plays
            return;
        }
        // Nothing is removed here: the action runs only after both questions are answered yes, and
        // "Keep" drops it. The slot lets the question show that child's animal.
        _askTwice(slot, "Remove this child?", "Their coins, levels, upgrades and kitchens are gone for good.", "Remove", () =>
        {
            profiles.Remove(slot);
            RefreshChildren();
        });
    }

    /// <summary>Ends typing a name (the panel closed, or the corner left).</summary>
    public void EndNaming()
    {
        // Makes repeated calls harmless, as when the corner is destroyed with no name being typed.
        // No saving is needed, since `Type` stores the name as it goes.
        if (_editing < 0) return;
        _editing = -1;
        Runtime.Input.WantsText = false;
        RefreshChildren();
    }

    /// <summary>Takes what was typed this frame into the name being written.</summary>
    public void Type(string typed)
    {
        if (_editing < 0 || typed.Length == 0) return;
        var finished = false;
        foreach (var c in typed)
        {
            // Enter ends the name; characters after it in the same frame are dropped.
            if (c == '\n')
            {
                finished = true;
                break;
            }
            if (c == '\b') _typed = _typed.Length > 0 ? _typed[..^1] : "";
            else if (c == ' ' || Profiles.CleanName(_typed + c).Length > Profiles.CleanName(_typed).Length) _typed += c;
        }
        if (_typed.Length > Profiles.LongestName) _typed = _typed[..Profiles.LongestName];
        Profiles.Of(Store).Rename(_editing, _typed);
        if (finished) EndNaming();
        else RefreshChildren();
    }

    private GameObject Build(GameObject corner)
    {
        var panel = UiBuilder.Cover(corner, "ChildrenPanel", 10);
        // Taken from the corner because `_children` is not assigned until this method returns.
        var runtime = corner.Runtime!;
        UiBuilder.Image(panel, "ChildrenCard", "panel", new Vector2(1000, 660), Vector2.Zero, 11);
        var title = UiBuilder.Text(panel, "ChildrenTitle", "Children", 52, new Vector2(0, 262), new Vector2(600, 70), 12).GetComponent<UIText>()!;
        title.Color = Color4.White;
        title.Outline = new Color4(0.17f, 0.44f, 0.62f);
        UiBuilder.Text(panel, "ChildrenNote", "Tap a picture to change it, a name to type it.", 24, new Vector2(0, 212), new Vector2(900, 36), 12);
        for (var slot = 0; slot < Profiles.Most; slot++)
        {
            // A copy for the click handlers: they would otherwise share the loop variable and all
            // pass its final value, `Profiles.Most`.
            var s = slot;
            var n = (slot + 1).ToString(CultureInfo.InvariantCulture);
            var row = _childRows[slot] = runtime.CreateObject("ChildRow" + n, panel);
            UiBuilder.Button(row, "ChildAnimal" + n, "animal_1", new Vector2(96, 96), new Vector2(-360, 0), 13, () => NextAnimal(s));
            var name = UiBuilder.Button(row, "ChildName" + n, "loading_bar_bg", new Vector2(400, 76), new Vector2(-60, 0), 13, () => NameChild(s));
            var label = UiBuilder.Text(name, "ChildNameText" + n, "", 32, Vector2.Zero, new Vector2(380, 60), 14).GetComponent<UIText>()!;
            label.Color = Color4.White;
            label.Outline = UiBuilder.Brown;
            var remove = UiBuilder.WideButton(row, "ChildRemove" + n, "Remove", new Vector2(300, 0), 13, () => RemoveChild(s));
            remove.GetComponent<UIImage>()!.Sprite = runtime.Sprites.Find("btn_wide_warning");
            remove.GetComponent<UIImage>()!.Size = remove.GetComponent<UIButton>()!.Size = new Vector2(230, RowHeight);
            remove.FindChild("Label")!.GetComponent<UIText>()!.Outline = new Color4(0.55f, 0.12f, 0.1f);
        }
        UiBuilder.WideButton(panel, "AddChild", "Add a child", new Vector2(0, -262), 13, AddChild);
        UiBuilder.Button(panel, "ChildrenClose", "btn_close", new Vector2(96, 96), new Vector2(470, 290), 15, HideChildren);
        return panel;
    }

    private void RefreshChildren()
    {
        var profiles = Profiles.Of(Store);
        var slots = profiles.Slots;
        for (var slot = 0; slot < Profiles.Most; slot++)
        {
            var row = _childRows[slot];
            var index = IndexOf(slots, slot);
            row.SetActive(index >= 0);
            if (index < 0) continue;
            // Rows close up by position among the children: with slots 0 and 2 in use, slot 2 has
            // index 1 and stands at 120 - 100 = 20.
            row.LocalPosition = new System.Numerics.Vector3(0, 120 - index * 100, 0);
            var n = (slot + 1).ToString(CultureInfo.InvariantCulture);
            row.FindChild("ChildAnimal" + n)!.GetComponent<UIImage>()!.Sprite = Runtime.Sprites.Find(ChildPicker.AnimalSprite(profiles.Animal(slot)));
            // While a name is typed, the raw text is shown with "_" as a cursor, not the stored
            // name.
            var name = _editing == slot ? _typed + "_" : profiles.Name(slot);
            row.FindChild("ChildName" + n + "/ChildNameText" + n)!.GetComponent<UIText>()!.Text = name;
        }
    }

    private static int IndexOf(IReadOnlyList<int> slots, int slot)
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i] == slot) return i;
        return -1;
    }
}

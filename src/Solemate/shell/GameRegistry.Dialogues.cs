using Solemate.Tutorial;

namespace Solemate.Shell;

// Dialogue panels are looked up by id at the moment they are shown or hidden; nobody keeps a panel.
public sealed partial class GameRegistry
{
    protected internal override void OnStart() => InitializeDialogues();

    /// <summary>The panel with this id; the last one in the list wins. Null when none has it.</summary>
    public GenericDialogueItem? GetDialogueItem(string id)
    {
        GenericDialogueItem? found = null;
        for (int i = 0; i < genericDialogues.Count; i++)
            if (string.Equals(genericDialogues[i].dialogueId, id, StringComparison.Ordinal)) found = genericDialogues[i];
        return found;
    }

    /// <summary>A new list of the panels of one group, in list order.</summary>
    public List<GenericDialogueItem> GetDialogueGroup(string groupId)
    {
        var group = new List<GenericDialogueItem>();
        for (int i = 0; i < genericDialogues.Count; i++)
            if (string.Equals(genericDialogues[i].dialogueGroupId, groupId, StringComparison.Ordinal)) group.Add(genericDialogues[i]);
        return group;
    }

    /// <summary>Opens the start-open panels. A panel's own start may already have shown it in the same frame;
    /// it is not yet open then, so it is shown twice.</summary>
    public void InitializeDialogues()
    {
        for (int i = 0; i < genericDialogues.Count; i++)
        {
            var d = genericDialogues[i];
            if (d.startOpen && !d.isOpen) d.ShowDialogue();
        }
    }

    /// <summary>Designer command: rebuilds the list from the panels on active objects of the scene.</summary>
    public void UpdateGenericDialogueList()
    {
        genericDialogues.Clear();
        var found = Scene.FindComponents<GenericDialogueItem>();
        for (int i = 0; i < found.Count; i++)
        {
            var d = found[i];
            // An empty id is a valid id; only a missing one keeps the panel out.
            if (d.dialogueId != null && d.dialogueGroupId != null) genericDialogues.Add(d);
            else Scene.Services.Log.Log(d.SceneObject.Name + " values have not been assigned");
        }
    }
}

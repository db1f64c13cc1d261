namespace Holdout;

/// <summary>The save manager of the game's document.</summary>
public class SaveImplementation : SaveManager<SaveData>
{
    [Holdout.Runtime.RuntimeState] public SavedEntityImplementation[] entities = Array.Empty<SavedEntityImplementation>();

    // What the last repair covered; a save repeats it only when the entities or the document changed.
    private SaveData fixedDocument;
    private SavedEntityImplementation[] fixedEntities;
    private int fixedCount = -1;

    protected override void OnInit()
    {
        entities = World.FindAll<SavedEntityImplementation>(includeInactive: true).ToArray();
    }

    protected override void OnFixData(ref SaveData document)
    {
        document.entities ??= new Dictionary<string, SavedEntityData>();
        // PERF: every save repairs first; with nothing new that is 500 lookups for nothing.
        if (ReferenceEquals(document, fixedDocument) && ReferenceEquals(entities, fixedEntities) && document.entities.Count == fixedCount) return;
        for (int i = 0; i < entities.Length; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed || e.Ignore) continue;
            if (!document.entities.TryGetValue(e.Id, out var record) || record == null)
                document.entities[e.Id] = new SavedEntityData();
        }
        fixedDocument = document;
        fixedEntities = entities;
        fixedCount = document.entities.Count;
    }

    protected override void OnLoadData(ref SaveData document)
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed || e.Ignore || !document.entities.TryGetValue(e.Id, out var record) || record == null) continue;
            // A change made before the load (the first launch's starting money) keeps its dirty flag, so it
            // is written with the next save instead of waiting for the next change.
            e.SetSaveState(ref record);
        }
    }

    protected override void OnSaveData(ref SaveData document)
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var e = entities[i];
            // PERF: the dirty flag first; a clean entity is then not looked at any further (its id string
            // would be one more cache miss per entity on every save).
            if (!e.IsDirty || e.IsDestroyed || e.Ignore) continue;
            if (!document.entities.TryGetValue(e.Id, out var record) || record == null) continue;
            e.SetDirty(false);
            e.GetSaveState(ref record);
        }
    }

    protected override void OnKeepUnsavedChanges(ref SaveData document)
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var e = entities[i];
            // Only records already handed out; the entity keeps its dirty flag so the next save writes it.
            if (!e.IsDirty || e.IsDestroyed || e.Ignore || e.savedData == null) continue;
            e.GetSaveState(ref e.savedData);
        }
    }

    // Reused between loads; only the main thread judges.
    private readonly SavedRecordRules rules = new();

    protected override SaveDamage OnJudge(SaveData document, List<SaveFinding> findings, bool repair)
    {
        var worst = SaveDamage.None;
        if (document?.entities == null) return worst;
        for (int i = 0; i < entities.Length; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed || e.Ignore || !document.entities.TryGetValue(e.Id, out var record) || record == null) continue;
            rules.Clear();
            e.DeclareRules(rules);
            var damage = rules.Judge(e.Id, record, findings, repair);
            if (damage > worst) worst = damage;
        }
        return worst;
    }

    protected override void OnRecovered()
    {
        for (int i = 0; i < entities.Length; i++) entities[i].SetDirty(true);
    }
}

/// <summary>The save manager of the cheats panel's document.</summary>
public class CheatsSaveImplementation : SaveManager<CheatsSaveData>
{
    public override string SaveKey => "cheats_save_data";
    protected override void OnInit() { }
    protected override void OnSaveData(ref CheatsSaveData document) { }
    protected override void OnLoadData(ref CheatsSaveData document) { }
    protected override void OnFixData(ref CheatsSaveData document) { }
}

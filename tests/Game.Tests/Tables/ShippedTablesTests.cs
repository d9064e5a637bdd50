using Platform;

namespace Game.Tests.Tables;

public sealed class ShippedTablesTests : IDisposable
{
    public ShippedTablesTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_shipped_tables_load_without_error()
    {
        var go = new GameObject("Tables");
        var tm = go.AddComponent<TableManager>();

        Assert.Null(tm.LoadError);
        Assert.Same(tm, TableManager.Instance);
        Assert.NotEmpty(tm.cTableCharacterList);
        Assert.Equal([MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN], tm.cTableMC.Keys);
    }
}

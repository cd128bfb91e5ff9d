namespace Quorrel.Engine.Ui;

/// <summary>A component that places its children (grid layouts); run before input and before drawing.</summary>
public interface ILayout
{
    /// <summary>Places the children.</summary>
    void LayOut();
}

namespace Ledge.Engine;

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>A pop-up or panel that its buttons close or tell which of them was pressed.</summary>
public interface IPopUpInterface
{
    void Show();
    void Close();
    void ButtonTextClick(string name);
}

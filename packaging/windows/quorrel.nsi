; The Windows installer, made by tools/package.sh with Debian's nsis:
;   makensis -INPUTCHARSET UTF8 -DVERSION=1.0.0 -DSOURCE=DIR -DOUTFILE=FILE -DICON=quorrel.ico [-DWEB_PAGE=URL] quorrel.nsi
; WEB_PAGE, the game's web page, is the installed-apps entry's "about" link; without it there is none.
; It installs for the current user only, with no administrator prompt, into
; %LOCALAPPDATA%\Programs\Quorrel, adds a Start-menu shortcut and an entry among the installed apps, and
; its uninstaller removes all of it. The uninstaller asks before it deletes the settings and the pictures
; the game keeps; a silent uninstall (/S) keeps them.
Unicode true
Target amd64-unicode
ManifestDPIAware true
RequestExecutionLevel user
SetCompressor /SOLID lzma

!define NAME "Quorrel"
!define PUBLISHER "Quorrel developers"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Quorrel"

Name "${NAME}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Quorrel"
BrandingText "${NAME} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${NAME}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "CompanyName" "${PUBLISHER}"
VIAddVersionKey /LANG=0 "FileDescription" "Installs Quorrel, a puzzle game for small children"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "LegalCopyright" "The Quorrel developers; MIT licence"
VIAddVersionKey /LANG=0 "OriginalFilename" "quorrel-${VERSION}-win-x64-setup.exe"

!include "MUI2.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_ABORTWARNING
; The language picked at the start is kept under the app's own entry, which the uninstaller removes.
!define MUI_LANGDLL_REGISTRY_ROOT "HKCU"
!define MUI_LANGDLL_REGISTRY_KEY "${UNINSTALL_KEY}"
!define MUI_LANGDLL_REGISTRY_VALUENAME "Installer Language"
!define MUI_FINISHPAGE_RUN "$INSTDIR\quorrel.exe"

!insertmacro MUI_PAGE_WELCOME
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES

; The ten languages the game speaks.
!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "German"
!insertmacro MUI_LANGUAGE "French"
!insertmacro MUI_LANGUAGE "Spanish"
!insertmacro MUI_LANGUAGE "Italian"
!insertmacro MUI_LANGUAGE "Portuguese"
!insertmacro MUI_LANGUAGE "Polish"
!insertmacro MUI_LANGUAGE "Dutch"
!insertmacro MUI_LANGUAGE "Russian"
!insertmacro MUI_LANGUAGE "Ukrainian"
!insertmacro MUI_RESERVEFILE_LANGDLL

LangString KeepOrDelete ${LANG_ENGLISH} "Also delete Quorrel's settings and the pictures it keeps on this computer?"
LangString KeepOrDelete ${LANG_GERMAN} "Auch die Einstellungen von Quorrel und die Bilder löschen, die es auf diesem Computer aufbewahrt?"
LangString KeepOrDelete ${LANG_FRENCH} "Supprimer aussi les réglages de Quorrel et les images qu'il garde sur cet ordinateur ?"
LangString KeepOrDelete ${LANG_SPANISH} "¿Borrar también los ajustes de Quorrel y las imágenes que guarda en este equipo?"
LangString KeepOrDelete ${LANG_ITALIAN} "Eliminare anche le impostazioni di Quorrel e le immagini che conserva su questo computer?"
LangString KeepOrDelete ${LANG_PORTUGUESE} "Apagar também as definições do Quorrel e as imagens que guarda neste computador?"
LangString KeepOrDelete ${LANG_POLISH} "Usunąć także ustawienia Quorrel i obrazy, które przechowuje na tym komputerze?"
LangString KeepOrDelete ${LANG_DUTCH} "Ook de instellingen van Quorrel verwijderen, en de afbeeldingen die het op deze computer bewaart?"
LangString KeepOrDelete ${LANG_RUSSIAN} "Удалить также настройки Quorrel и картинки, которые он хранит на этом компьютере?"
LangString KeepOrDelete ${LANG_UKRAINIAN} "Видалити також налаштування Quorrel і зображення, які він зберігає на цьому комп’ютері?"

Function .onInit
  SetShellVarContext current
  IfSilent +2
  !insertmacro MUI_LANGDLL_DISPLAY
FunctionEnd

Function un.onInit
  SetShellVarContext current
  !insertmacro MUI_UNGETLANGUAGE
FunctionEnd

Section "Quorrel" SecGame
  SetOutPath "$INSTDIR"
  ; A copy installed before holds no files that this version dropped.
  RMDir /r "$INSTDIR\assets"
  RMDir /r "$INSTDIR\licences"
  File /r "${SOURCE}\*"
  WriteUninstaller "$INSTDIR\uninstall.exe"
  CreateShortcut "$SMPROGRAMS\Quorrel.lnk" "$INSTDIR\quorrel.exe"

  SectionGetSize ${SecGame} $0
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${NAME}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${PUBLISHER}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\quorrel.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
!ifdef WEB_PAGE
  WriteRegStr HKCU "${UNINSTALL_KEY}" "URLInfoAbout" "${WEB_PAGE}"
!endif
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\Quorrel.lnk"
  ; Only what the installer put there: a folder chosen by hand may hold other files.
  Delete "$INSTDIR\quorrel.exe"
  Delete "$INSTDIR\raylib.dll"
  RMDir /r "$INSTDIR\assets"
  RMDir /r "$INSTDIR\licences"
  Delete "$INSTDIR\uninstall.exe"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  ; The folder and the key that hold every user's own programs, if this was the only one in them.
  RMDir "$LOCALAPPDATA\Programs"
  DeleteRegKey /ifempty HKCU "Software\Microsoft\Windows\CurrentVersion\Uninstall"

  ; The settings, the log and crash reports live in %APPDATA%\quorrel, the pictures the game makes in
  ; %LOCALAPPDATA%\quorrel. A silent uninstall keeps them, as does "No".
  MessageBox MB_YESNO|MB_ICONQUESTION "$(KeepOrDelete)" /SD IDNO IDNO keep
    RMDir /r "$APPDATA\quorrel"
    RMDir /r "$LOCALAPPDATA\quorrel"
  keep:
SectionEnd

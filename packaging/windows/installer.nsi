; The Windows setup program: a per-user, 64-bit installer (no administrator rights, nothing outside
; the user's own folders). package.sh builds it with Debian's makensis:
;   makensis -DVERSION=1.0.0 -DPROGRAM=<published folder> -DFILES=<uninstall list> -DOUTFILE=<setup.exe> installer.nsi
; Silent use: Setup.exe /S installs; Uninstall.exe /S removes the program and its picture cache
; (%LOCALAPPDATA%\Tapaleta\Cache) and keeps the child's saved progress (%APPDATA%\Tapaleta); Uninstall.exe /S /REMOVEPROGRESS removes that too.

Unicode true
Target amd64-unicode
RequestExecutionLevel user
SetCompressor /SOLID lzma
ManifestDPIAware true

!include "MUI2.nsh"
!include "FileFunc.nsh"

!define APP "Tapaleta"
!define PUBLISHER "The Tapaleta developers"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APP}"

Name "${APP}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${APP}"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "${APP} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${APP}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "CompanyName" "${PUBLISHER}"
VIAddVersionKey /LANG=0 "FileDescription" "${APP} setup"
VIAddVersionKey /LANG=0 "LegalCopyright" "${PUBLISHER}"

!define MUI_ICON "..\icons\tapaleta.ico"
!define MUI_UNICON "..\icons\tapaleta.ico"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\Tapaleta.exe"

!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_COMPONENTS
!insertmacro MUI_UNPAGE_INSTFILES

!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "Spanish"

LangString ProgressSection ${LANG_ENGLISH} "Saved pictures and settings"
LangString ProgressSection ${LANG_SPANISH} "Dibujos guardados y ajustes"
LangString ProgramSection ${LANG_ENGLISH} "Tapaleta"
LangString ProgramSection ${LANG_SPANISH} "Tapaleta"

Section "Tapaleta" SecProgram
  SectionIn RO
  SetOutPath "$INSTDIR"
  File /r "${PROGRAM}\*.*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"

  CreateShortCut "$SMPROGRAMS\${APP}.lnk" "$INSTDIR\Tapaleta.exe" "" "$INSTDIR\Tapaleta.exe" 0

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${APP}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${PUBLISHER}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Tapaleta.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  IntFmt $0 "0x%08X" $0
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" "$0"
SectionEnd

; The uninstaller removes exactly the files setup put there (the list package.sh wrote), so a folder
; chosen by hand that held other files keeps them.
Section "un.$(ProgramSection)" UnSecProgram
  SectionIn RO
  Delete "$SMPROGRAMS\${APP}.lnk"
  !include "${FILES}"
  Delete "$INSTDIR\Uninstall.exe"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  ; The pictures the game rasterised and kept between runs: a cache, made again by any later install.
  RMDir /r "$LOCALAPPDATA\${APP}\Cache"
  RMDir "$LOCALAPPDATA\${APP}"
SectionEnd

; Off unless chosen on the page, or /REMOVEPROGRESS on a silent uninstall's command line.
Section /o "un.$(ProgressSection)" UnSecProgress
  RMDir /r "$APPDATA\${APP}"
SectionEnd

Function un.onInit
  ${GetParameters} $0
  ClearErrors
  ${GetOptions} $0 "/REMOVEPROGRESS" $1
  IfErrors +2
    SectionSetFlags ${UnSecProgress} ${SF_SELECTED}
FunctionEnd
